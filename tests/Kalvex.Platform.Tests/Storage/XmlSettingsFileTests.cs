/*
 * Checks that a settings record survives the trip to an XML file and back, and that bad input ends
 * in a message instead of an exception. The expected file is the constant Written; the write test
 * compares it byte for byte, and the read tests feed it, or damaged copies of it, to TryRead.
 * xUnit builds a new instance for each test case, so each gets its own temporary folder, which
 * Dispose removes afterwards. Failure tests also look at the folder, because a failed write must
 * leave neither a partial file nor a temporary one behind.
 */
using System.Text;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Tests.Storage;

/// <summary>A settings record of the shape the game's files use: texts and lists of texts.</summary>
public class SampleSettings
{
    /// <summary>
    /// The elements of the file come in the order in which these fields are declared, so moving a
    /// field breaks the comparison with Written.
    /// </summary>
    public string? Name;
    public List<string>? Items;
    /// <summary>
    /// An empty list is still written, as an empty element, whereas the null Absent below gets no
    /// element at all.
    /// </summary>
    public List<string>? Empty;
    public string? Absent;
}

public sealed class XmlSettingsFileTests : IDisposable
{
    /// <summary>
    /// Line ends are plain \n, the indent is two spaces and nothing follows the last tag. The
    /// broken cases below cut and patch this text by searching for "  &lt;Items&gt;" with its
    /// indent, so both must change together.
    /// </summary>
    private const string Written =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" +
        "<SampleSettings xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <Name>Kalvex</Name>\n" +
        "  <Items>\n" +
        "    <string>one</string>\n" +
        "    <string>two</string>\n" +
        "  </Items>\n" +
        "  <Empty />\n" +
        "</SampleSettings>";

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public XmlSettingsFileTests() => _path = _folder.PathOf("Sample.xml");

    public void Dispose() => _folder.Dispose();

    private static SampleSettings Sample() => new() { Name = "Kalvex", Items = ["one", "two"], Empty = [] };

    [Fact]
    public void WritesTheElementFormWithoutByteOrderMark()
    {
        // Arguments are evaluated from left to right, so error is already set by the call when it
        // is passed on as the text to show if the assertion fails.
        Assert.True(XmlSettingsFile.TryWrite(_path, Sample(), out var error), error);
        // Bytes are compared, not text, because reading as text would swallow a byte order mark
        // and hide it.
        Assert.Equal(Encoding.UTF8.GetBytes(Written), File.ReadAllBytes(_path));
        // Only the finished file may remain in the folder once the write is done.
        Assert.Equal(["Sample.xml"], _folder.FileNames());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadsTheFileWithOrWithoutByteOrderMark(bool byteOrderMark)
    {
        // The flag makes the encoding put the three mark bytes in front of the same text, so both
        // cases must read alike.
        File.WriteAllText(_path, Written, new UTF8Encoding(byteOrderMark));
        Assert.True(XmlSettingsFile.TryRead<SampleSettings>(_path, out var read, out var error), error);
        Assert.Equal("Kalvex", read.Name);
        Assert.Equal(["one", "two"], read.Items!);
        Assert.Null(read.Absent);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "Root element is missing" },
        { Written[..Written.IndexOf("  <Items>", StringComparison.Ordinal)], "Unexpected end of file" },
        { "<SampleSettings><Name>Kalvex</Nam></SampleSettings>", "'Name'" },
        { "<Other><Name>Kalvex</Name></Other>", "<Other xmlns=''> was not expected" },
        { "<SampleSettings xsi:nil=\"true\" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" />", "holds no SampleSettings" },
        { "<!DOCTYPE SampleSettings [<!ENTITY big \"x\">]><SampleSettings><Name>&big;</Name></SampleSettings>", "DTD is prohibited" },
        // The root closed early: what the serializer reads is only the start of the file.
        { Written.Replace("  <Items>", "</SampleSettings>\n  <Items>"), "(5, 4). There are multiple root elements" },
        { Written + "\n<SampleSettings />", "There are multiple root elements" },
        { Written + "\n</SampleSettings>", "Unexpected end tag" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsAFailureWithAMessageThatSaysWhy(string text, string reason)
    {
        File.WriteAllText(_path, text);
        Assert.False(XmlSettingsFile.TryRead<SampleSettings>(_path, out var read, out var error));
        Assert.Null(read);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AFileThatIsNotUtf8OrTooBigIsAFailure()
    {
        // A hand edit saved as Latin-1.
        File.WriteAllBytes(_path, Encoding.Latin1.GetBytes(Written.Replace("Kalvex", "K\u00e4lvex")));
        // The letter U+00E4 is the single byte E4 in Latin-1. In UTF-8 that byte opens a longer
        // sequence, and the plain "l" after it cannot continue one.
        Assert.False(XmlSettingsFile.TryRead<SampleSettings>(_path, out _, out var error));
        Assert.Equal($"{_path} is not UTF-8 text", error);

        // Blanks after the root are legal XML, so size is the only reason to refuse this file. It
        // passes the limit by the length of Written.
        File.WriteAllText(_path, Written + new string(' ', SettingsFile.MaxBytes));
        Assert.False(XmlSettingsFile.TryRead<SampleSettings>(_path, out _, out error));
        Assert.Equal($"{_path} is bigger than {SettingsFile.MaxBytes} bytes", error);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void SomethingElseThanARegularFileIsAFailureAndIsLeftAlone(string kind)
    {
        SpecialFiles.Make(kind, _path);
        // The tuple is filled from left to right, so e already holds the message of TryRead when
        // it becomes the second element.
        var (read, error) = SpecialFiles.WithoutWaitingForever(() => (XmlSettingsFile.TryRead<SampleSettings>(_path, out _, out var e), e));
        Assert.False(read);
        Assert.Equal($"{_path} is not a regular file", error);
        // Path.Exists also answers true for a directory, where File.Exists would not.
        Assert.True(Path.Exists(_path));
    }

    [Fact]
    public void AMissingFileIsAFailureWithAMessage()
    {
        Assert.False(XmlSettingsFile.TryRead<SampleSettings>(_path, out _, out var error));
        Assert.Contains("Sample.xml", error);
    }

    [Fact]
    public void AWriteIntoAFolderThatIsAFileFailsWithAMessageAndLeavesNoFile()
    {
        // A plain file takes the place of the folder, so nothing can be created beneath it.
        var notAFolder = _folder.PathOf("data");
        File.WriteAllText(notAFolder, "a file");
        Assert.False(XmlSettingsFile.TryWrite(Path.Combine(notAFolder, "Sample.xml"), Sample(), out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(["data"], _folder.FileNames());
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileAsItWas()
    {
        File.WriteAllText(_path, "old");
        // A record the serializer cannot write fails while the temporary file is being filled.
        Assert.False(XmlSettingsFile.TryWrite<object>(_path, new Unwritable(), out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal("old", File.ReadAllText(_path));
        Assert.Equal(["Sample.xml"], _folder.FileNames());
    }

    /// <summary>
    /// Nothing in the class itself prevents writing. It fails because it is passed as object, and
    /// the serializer does not know this runtime type.
    /// </summary>
    public class Unwritable
    {
    }
}
