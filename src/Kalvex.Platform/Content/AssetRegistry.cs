namespace Kalvex.Platform.Content;

/// <summary>
/// Turns the files of one content folder into assets. A service adds its own asset kind by
/// registering a loader with <see cref="AssetRegistry.AddLoader"/>.
/// </summary>
public interface IAssetLoader
{
    /// <summary>Folder under the content root, such as "sprites".</summary>
    string Folder { get; }

    /// <summary>File extension including the dot, such as ".json".</summary>
    string Extension { get; }

    /// <summary>The assets of one file; each is registered under its <see cref="Asset.Name"/>.</summary>
    IReadOnlyList<Asset> Load(AssetFile file);
}

/// <summary>One file handed to a loader: its name, where it is, and where to report problems.</summary>
public sealed class AssetFile
{
    internal AssetFile(string name, string fullPath, ContentProblems problems, AssetRegistry assets)
    {
        Name = name;
        FullPath = fullPath;
        Problems = problems;
        Assets = assets;
    }

    /// <summary>File name without folder and extension; the usual asset name.</summary>
    public string Name { get; }

    public string FullPath { get; }
    public ContentProblems Problems { get; }

    /// <summary>Assets loaded so far, for loaders whose files name other assets.</summary>
    public AssetRegistry Assets { get; }
}

/// <summary>Assets by type and name. Two assets may share a name when their types differ.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, List<Asset>> _byName = new();
    private readonly List<ContentProblem> _problems = new();
    private readonly string _root;
    private readonly Log _log;

    internal AssetRegistry(string root, Log log)
    {
        _root = root;
        _log = log;
    }

    /// <summary>Problems of every asset file loaded so far.</summary>
    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>
    /// Loads every file of the loader's folder and its subfolders now (sorted by path), logging each
    /// problem. Subfolders only group files: an asset is named after its file alone.
    /// </summary>
    public void AddLoader(IAssetLoader loader)
    {
        var folder = Path.Combine(_root, loader.Folder);
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder, "*" + loader.Extension, SearchOption.AllDirectories);
        for (var i = 0; i < files.Length; i++) files[i] = Path.GetRelativePath(folder, files[i]).Replace('\\', '/');
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var relativePath in files)
        {
            var fullPath = Path.Combine(folder, relativePath);
            var problems = new ContentProblems($"{loader.Folder}/{relativePath}");
            var name = Path.GetFileName(relativePath)[..^loader.Extension.Length];
            foreach (var asset in LoadFile(loader, new AssetFile(name, fullPath, problems, this)))
                Add(asset, problems);
            problems.WriteTo(_log);
            _problems.AddRange(problems.Items);
        }
    }

    /// <summary>Registers an asset made in code; a second asset of the same type and name is refused.</summary>
    public bool Add(Asset asset) => Add(asset, null);

    /// <summary>The asset of that name that is a <paramref name="type"/>; null when there is none.</summary>
    public Asset? Find(Type type, string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var asset in list)
            if (type.IsInstanceOfType(asset)) return asset;
        return null;
    }

    public T? Find<T>(string name) where T : Asset => (T?)Find(typeof(T), name);

    /// <summary>Every asset that is a <typeparamref name="T"/>, sorted by name.</summary>
    public List<T> FindAll<T>() where T : Asset
    {
        var found = new List<T>();
        foreach (var list in _byName.Values)
            foreach (var asset in list)
                if (asset is T match) found.Add(match);
        found.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return found;
    }

    private static IReadOnlyList<Asset> LoadFile(IAssetLoader loader, AssetFile file)
    {
        try
        {
            return loader.Load(file);
        }
        catch (Exception e)
        {
            // A faulty loader costs its file, not the game.
            file.Problems.Add("$", $"cannot load: {e.GetType().Name}: {e.Message}");
            return Array.Empty<Asset>();
        }
    }

    private bool Add(Asset asset, ContentProblems? problems)
    {
        if (!_byName.TryGetValue(asset.Name, out var list)) _byName[asset.Name] = list = new List<Asset>();
        foreach (var existing in list)
        {
            if (existing.GetType() != asset.GetType()) continue;
            var message = $"a {asset.GetType().Name} named '{asset.Name}' already exists";
            if (problems != null) problems.Add("$", message);
            else _log.Warning(message);
            return false;
        }
        list.Add(asset);
        return true;
    }
}
