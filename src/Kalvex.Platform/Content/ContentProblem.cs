namespace Kalvex.Platform.Content;

/// <summary>
/// One thing wrong in a content file: the file relative to the content folder, the JSON path
/// inside it and what is wrong. Printed as one log line.
/// </summary>
public sealed record ContentProblem(string File, string Path, string Message)
{
    public override string ToString() => $"{File}: {Path}: {Message}";
}

/// <summary>Collects the problems found while reading one content file.</summary>
public sealed class ContentProblems
{
    private readonly List<ContentProblem> _items = new();

    public ContentProblems(string file) => File = file;

    public string File { get; }
    public IReadOnlyList<ContentProblem> Items => _items;

    public void Add(string path, string message) => _items.Add(new ContentProblem(File, path, message));

    /// <summary>Writes each problem as one warning line.</summary>
    public void WriteTo(Log log)
    {
        foreach (var p in _items) log.Warning(p.ToString());
    }
}
