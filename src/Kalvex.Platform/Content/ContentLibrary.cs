using System.Reflection;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Application;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Content;

/// <summary>
/// The content folder: project settings, assets, component types, templates and scenes. It is
/// the engine's scene source. Every problem found while loading is one log line, and loading goes
/// on without the faulty part; the Validate methods return the same problems for tests.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";

    private readonly Dictionary<string, TemplateEntry> _templates = new();
    private readonly List<ContentProblem> _projectProblems = new();

    private sealed class TemplateEntry
    {
        public SceneObject? Root;
        public bool Complete;
        public IReadOnlyList<SceneField> SceneFields = Array.Empty<SceneField>();
        public IReadOnlyList<ContentProblem> Problems = Array.Empty<ContentProblem>();
    }

    /// <summary>
    /// Opens a content folder: reads project.json and loads the sprites, fonts, sounds, mixers,
    /// materials, curves and animator controllers. Content may name the component types of
    /// <paramref name="componentAssemblies"/> (the game's); they are known before any asset loads.
    /// </summary>
    public ContentLibrary(string root, Log? log = null, params Assembly[] componentAssemblies)
    {
        Root = root;
        Log = log ?? new Log();
        foreach (var assembly in componentAssemblies) Types.AddAssembly(assembly);
        Project = ReadProject();
        Assets = new AssetRegistry(root, Log);
        Assets.AddLoader(new SpriteLoader());
        Assets.AddLoader(new BitmapFontLoader());
        Assets.AddLoader(new SoundLoader(Log));
        Assets.AddLoader(new AudioMixerLoader(Log));
        Assets.AddLoader(new MaterialLoader());
        // Curves before controllers, whose clips may name them; sprites came first for the same reason.
        Assets.AddLoader(new CurveLoader());
        Assets.AddLoader(new AnimatorControllerLoader(Types));
    }

    public string Root { get; }
    public Log Log { get; }
    public ProjectSettings Project { get; }
    public AssetRegistry Assets { get; }
    public ComponentTypes Types { get; } = new();

    /// <summary>Problems of project.json.</summary>
    public IReadOnlyList<ContentProblem> ProjectProblems => _projectProblems;

    /// <summary>
    /// The content folder: the one named by the game's content environment variable, otherwise the
    /// nearest "content" folder holding project.json above the program's folder; null when none.
    /// </summary>
    public static string? FindContentRoot(GameIdentity game) =>
        FindContentRoot(AppContext.BaseDirectory, Environment.GetEnvironmentVariable(game.ContentVariable));

    internal static string? FindContentRoot(string start, string? overridePath)
    {
        if (!string.IsNullOrEmpty(overridePath)) return Path.GetFullPath(overridePath);
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ProjectFile.FileName))) return candidate;
        }
        return null;
    }

    /// <summary>The names of the scenes in a content folder, in ordinal order; empty when it has none.</summary>
    public static IReadOnlyList<string> SceneNames(string root) => FileNames(root, ScenesFolder);

    public bool SceneExists(string name) => IsFileName(name) && File.Exists(ScenePath(name));

    /// <summary>Reads the named scene in steps (see <see cref="ContentSceneBuild"/>); its problems go to the log once it completes.</summary>
    public ISceneBuild? BeginBuild(string name) =>
        SceneExists(name) ? new ContentSceneBuild(this, ScenePath(name), new ContentProblems(SceneFile(name)), Log) : null;

    /// <summary>The cached template of that name (detached; spawn copies of it); null and one log line when unknown.</summary>
    public SceneObject? GetTemplate(string name)
    {
        var root = GetTemplateForInstance(name, out _, out var error);
        if (root == null) Log.Warning(error);
        return root;
    }

    public IReadOnlyList<ContentProblem> ValidateScene(string name)
    {
        var problems = new ContentProblems(SceneFile(name));
        if (!SceneExists(name)) problems.Add("$", $"no scene '{name}'");
        else
        {
            var build = new ContentSceneBuild(this, ScenePath(name), problems, report: null);
            while (!build.Step()) { }
        }
        return problems.Items;
    }

    public IReadOnlyList<ContentProblem> ValidateTemplate(string name)
    {
        var entry = LoadTemplate(name);
        if (entry.Root != null || entry.Problems.Count > 0) return entry.Problems;
        return new[] { new ContentProblem($"{TemplatesFolder}/{name}.json", "$", $"no template '{name}'") };
    }

    /// <summary>Problems of project.json, every asset file, every template and every scene.</summary>
    public IReadOnlyList<ContentProblem> ValidateAll()
    {
        var all = new List<ContentProblem>(_projectProblems);
        all.AddRange(Assets.Problems);
        foreach (var name in FileNames(Root, TemplatesFolder)) all.AddRange(ValidateTemplate(name));
        foreach (var name in FileNames(Root, ScenesFolder)) all.AddRange(ValidateScene(name));
        return all;
    }

    /// <summary>A template root for a field reference; may still be loading, as when a template refers to itself.</summary>
    internal SceneObject? GetTemplateRoot(string name) => LoadTemplate(name).Root;

    /// <summary>A completely loaded template to copy, with the fields an instance sets from its scene; null and why otherwise.</summary>
    internal SceneObject? GetTemplateForInstance(string name, out IReadOnlyList<SceneField> sceneFields, out string error)
    {
        var entry = LoadTemplate(name);
        sceneFields = entry.SceneFields;
        error = !entry.Complete ? $"template '{name}' contains an instance of itself"
            : entry.Root == null ? $"unknown template '{name}'"
            : "";
        return error.Length == 0 ? entry.Root : null;
    }

    private TemplateEntry LoadTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var entry)) return entry;
        // Cached before reading, so that the template's own fields can refer to it.
        _templates[name] = entry = new TemplateEntry();
        var path = Path.Combine(Root, TemplatesFolder, name + ".json");
        if (!IsFileName(name) || !File.Exists(path))
        {
            entry.Complete = true;
            return entry;
        }
        var problems = new ContentProblems($"{TemplatesFolder}/{name}.json");
        using (var document = ContentJson.Load(path, problems))
        {
            if (document != null)
            {
                var reader = new ObjectTreeReader(this, problems, template: true);
                entry.Root = reader.ReadObject(document.RootElement, "$", null, defaultName: name);
                reader.ApplyFields();
                entry.SceneFields = reader.SceneFields;
            }
        }
        entry.Complete = true;
        entry.Problems = problems.Items;
        problems.WriteTo(Log);
        return entry;
    }

    private ProjectSettings ReadProject()
    {
        var problems = new ContentProblems(ProjectFile.FileName);
        var path = Path.Combine(Root, ProjectFile.FileName);
        var project = new ProjectSettings();
        if (!File.Exists(path)) problems.Add("$", "project.json is missing; using default settings");
        else
        {
            using var document = ContentJson.Load(path, problems);
            if (document != null) project = ProjectFile.Read(document.RootElement, problems);
        }
        problems.WriteTo(Log);
        _projectProblems.AddRange(problems.Items);
        return project;
    }

    private string ScenePath(string name) => Path.Combine(Root, ScenesFolder, name + ".json");

    private static string SceneFile(string name) => $"{ScenesFolder}/{name}.json";

    private static List<string> FileNames(string root, string folder)
    {
        var dir = Path.Combine(root, folder);
        var names = new List<string>();
        if (!Directory.Exists(dir)) return names;
        foreach (var file in Directory.GetFiles(dir, "*.json")) names.Add(Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Names come from content; they must not reach outside their folder.</summary>
    private static bool IsFileName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != "..";
}
