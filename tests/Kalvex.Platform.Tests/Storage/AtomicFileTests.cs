/*
 * Checks that AtomicFile.Write leaves either the complete new content or the previous state, with
 * no temporary file beside it. The tests call it on a path inside a TempFolder and then compare
 * both the target's text and the folder's full list of names, since a leftover would show only in
 * the list. Writes supplies the callback that succeeds; the failure tests pass a callback that
 * throws. The last two tests fix the form of the temporary name and which leftovers a later save
 * clears.
 */
using System.Text;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The test framework builds a new instance for each test case, so the folder is never shared
    /// between cases.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    private static Action<Stream> Writes(string text) => stream => stream.Write(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void CreatesTheFileWithTheWrittenContent()
    {
        var path = _folder.PathOf("settings.xml");
        AtomicFile.Write(path, Writes("new"));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["settings.xml"], _folder.FileNames());
    }

    [Fact]
    public void ReplacesALongerOldFileCompletely()
    {
        var path = _folder.PathOf("settings.xml");
        // The old text is longer than the new, so writing over it in place without truncating
        // would leave its tail behind and fail the comparison.
        File.WriteAllText(path, "old content that is longer");
        AtomicFile.Write(path, Writes("new"));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["settings.xml"], _folder.FileNames());
    }

    [Fact]
    public void AWriterThatFailsMidwayLeavesTheOldFileWholeAndNoTemporaryFile()
    {
        var path = _folder.PathOf("settings.xml");
        File.WriteAllText(path, "old");
        // The callback writes part of the content before it throws, so the failure comes when the
        // temporary file already holds data. The writer's own exception must reach the caller,
        // which the message check confirms.
        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write(Encoding.UTF8.GetBytes("half of the new"));
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["settings.xml"], _folder.FileNames());
    }

    [Fact]
    public void AWriterThatFailsBeforeThereIsAnOldFileLeavesNoFileAtAll()
    {
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(_folder.PathOf("settings.xml"), _ => throw new InvalidOperationException()));
        Assert.Empty(_folder.FileNames());
    }

    [Fact]
    public void AMissingFolderIsAnErrorAndNothingIsCreated()
    {
        var path = Path.Combine(_folder.Root, "missing", "settings.xml");
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.Write(path, Writes("new")));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Root));
    }

    [Fact]
    public void TheTemporaryFileIsNamedSoThatItIsKnownToBeOurs()
    {
        var path = _folder.PathOf("settings.xml");
        string? temporary = null;
        // The cast holds only while Write hands its callback a FileStream; the name has to be read
        // here because the temporary file is gone once Write returns.
        AtomicFile.Write(path, stream => temporary = Path.GetFileName(((FileStream)stream).Name));
        Assert.Matches(@"^settings\.xml\.[0-9a-f]{32}\.kalvex-tmp$", temporary);
    }

    [Fact]
    public void ASaveRemovesWhatKilledSavesOfTheSameFileLeftAndNothingElse()
    {
        const string Random = "0123456789abcdef0123456789abcdef";
        // Each kept name misses the pattern in one respect: another target, no 32 hex digits,
        // another ending, or no digits and another ending.
        string[] kept =
        [
            $"other.xml.{Random}.kalvex-tmp", // another file's, removed at its own save or at start
            "settings.xml.notes.kalvex-tmp",
            $"settings.xml.{Random}.tmp",
            "settings.xml.tmp",
        ];
        foreach (var name in kept.Append($"settings.xml.{Random}.kalvex-tmp")) File.WriteAllText(_folder.PathOf(name), "half");

        AtomicFile.Write(_folder.PathOf("settings.xml"), Writes("new"));
        Assert.Equal(kept.Append("settings.xml").Order(StringComparer.Ordinal), _folder.FileNames());
    }
}
