namespace Kalvex.Platform.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "kalvex-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>The names of every file in the folder, sorted.</summary>
    public string[] FileNames()
    {
        var names = Directory.GetFiles(Root).Select(Path.GetFileName).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names!;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
