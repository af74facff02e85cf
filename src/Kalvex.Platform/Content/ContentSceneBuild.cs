using System.Text.Json;

namespace Kalvex.Platform.Content;

/// <summary>
/// Reads one scene file in steps: the first step parses the file, each following step reads a
/// fixed number of top-level object entries, and the last sets every field (references may point
/// forward, so fields wait until every object exists). The number of steps depends only on the
/// file, so loading over frames is the same on every run.
/// </summary>
internal sealed class ContentSceneBuild : ISceneBuild
{
    /// <summary>Small enough to keep a frame short, large enough that a level loads in a few frames.</summary>
    internal const int ObjectsPerStep = 8;

    private readonly string _path;
    private readonly ContentProblems _problems;
    private readonly ObjectTreeReader _reader;
    private readonly Log? _report;
    private JsonElement _objects;
    private int _objectCount;
    private int _nextObject;
    private int _stepsDone;
    private int _stepCount;
    private bool _parsed;
    private bool _complete;

    /// <param name="report">where the problems go once the build completes; null to leave them to the caller</param>
    public ContentSceneBuild(ContentLibrary library, string path, ContentProblems problems, Log? report)
    {
        _path = path;
        _problems = problems;
        _report = report;
        _reader = new ObjectTreeReader(library, problems);
    }

    public float Progress => _complete ? 1 : _parsed ? (float)_stepsDone / _stepCount : 0;

    public IReadOnlyList<SceneObject> Roots => _reader.Roots;

    public bool Step()
    {
        if (_complete) return true;
        if (!_parsed) Parse();
        else if (_nextObject < _objectCount) ReadObjects();
        else Finish();
        _stepsDone++;
        return _complete;
    }

    private void Parse()
    {
        _parsed = true;
        using var document = ContentJson.Load(_path, _problems);
        if (document == null)
        {
            Finish();
            return;
        }
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            _problems.Add("$", "expected { \"objects\": [ ... ] }");
            Finish();
            return;
        }
        foreach (var property in root.EnumerateObject())
            if (property.Name != "objects") _problems.Add(ContentJson.Property("$", property.Name), $"unknown scene property '{property.Name}'");
        // A copy that outlives the document: the reader keeps elements of it until the last step.
        _objects = objects.Clone();
        _objectCount = _objects.GetArrayLength();
        _stepCount = 2 + (_objectCount + ObjectsPerStep - 1) / ObjectsPerStep;
    }

    private void ReadObjects()
    {
        var end = Math.Min(_nextObject + ObjectsPerStep, _objectCount);
        for (; _nextObject < end; _nextObject++)
            _reader.ReadObject(_objects[_nextObject], ContentJson.Index("$.objects", _nextObject), null);
    }

    private void Finish()
    {
        _reader.ApplyFields();
        _complete = true;
        if (_report != null) _problems.WriteTo(_report);
    }
}
