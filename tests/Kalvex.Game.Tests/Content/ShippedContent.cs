using Kalvex.Platform;
using Kalvex.Platform.Content;

namespace Kalvex.Game.Tests.Content;

/// <summary>
/// The shipped content folder. Tests that only read it share one library, opened once (opening
/// one costs about a fifth of a second); its log lines go to the world using it now.
/// </summary>
public static class ShippedContent
{
    private static readonly Lazy<ContentLibrary> SharedLibrary = new(() => Open(ForwardingLog()));
    private static Log? _listener;

    public static string Root => ContentLibrary.FindContentRoot(KalvexGame.Identity) ?? throw new InvalidOperationException("no content folder found");

    /// <summary>The library for tests that only read it: never change what it holds.</summary>
    public static ContentLibrary Shared => SharedLibrary.Value;

    /// <summary>A library of its own, for a test that changes what it holds or reads what it logs while opening.</summary>
    public static ContentLibrary Open(Log log) => new(Root, log, KalvexGame.Components);

    /// <summary>Fresh settings from project.json, so that a test may change its own.</summary>
    public static ProjectSettings ReadProject()
    {
        var problems = new ContentProblems(ProjectFile.FileName);
        using var document = ContentJson.Load(Path.Combine(Root, ProjectFile.FileName), problems)
            ?? throw new InvalidOperationException(string.Join("; ", problems.Items));
        return ProjectFile.Read(document.RootElement, problems);
    }

    /// <summary>From now on the shared library's lines go to <paramref name="log"/>; with null, nowhere.</summary>
    internal static void LogTo(Log? log) => _listener = log;

    private static Log ForwardingLog()
    {
        var log = new Log();
        log.AddSink((level, line) => _listener?.Write(level, line));
        return log;
    }
}
