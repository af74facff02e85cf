using System.Text;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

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
}
