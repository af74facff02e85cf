/*
 * Writes content files under a uniquely named temp directory, so tests running side by side don't
 * collide. The constructor puts project.json in place, With adds more files and returns the folder
 * for chaining, and Open builds a library over the result. Dispose deletes the whole tree, so hold
 * the folder in a using or a disposable fixture.
 */
using Kalvex.Platform.Content;

namespace Kalvex.Platform.Tests.Content;

/// <summary>A throw-away content folder written from strings, for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    public const string Project = """
        {
          "layers": { "0": "Default", "8": "Player", "9": "Platforms", "11": "Projectiles", "13": "OneWayPlatform" },
          "ignoreCollisions": [ ["Player", "Projectiles"] ],
          "sortingLayers": [ "Background", "Default", "Foreground" ],
        }
        """;

    /// <summary>
    /// Two by two opaque pixels at 4 pixels a unit, half a unit a side.
    /// </summary>
    public const string Dot = """{ "pixelsPerUnit": 4, "palette": { "w": "#ffffff" }, "rows": [ "ww", "ww" ] }""";

    public ContentFolder(string project = Project)
    {
        Root = Path.Combine(Path.GetTempPath(), "kalvex-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        With("project.json", project);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing subfolders, and replaces a file already at that path.
    /// </summary>
    public ContentFolder With(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Opens the folder with this test assembly's components known by name.</summary>
    public ContentLibrary Open(Log? log = null) => new(Root, log, typeof(ContentFolder).Assembly);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
