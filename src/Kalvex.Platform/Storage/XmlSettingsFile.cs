using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Kalvex.Platform.Storage;

/// <summary>
/// A settings record kept as an XML file in the serializer's element form: one element per public
/// field. Reading and writing never throw; a failure comes back as its message for the caller to log.
/// </summary>
public static class XmlSettingsFile
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        // A settings file has no business declaring entities or fetching anything.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>
    /// The written form: XML declaration (version 1.0, encoding utf-8), no byte-order mark, one
    /// element per line indented by two spaces, "\n" line breaks, no line break after the root's end tag.
    /// </summary>
    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        CloseOutput = false,
    };

    /// <summary>
    /// Reads one <typeparamref name="T"/> from the UTF-8 file at <paramref name="path"/> (with or
    /// without a leading byte-order mark). False with the failure's message when the file cannot be
    /// read (see <see cref="SettingsFile.TryReadUtf8"/>), is not one whole well-formed document, has
    /// another root element or holds no record.
    /// </summary>
    public static bool TryRead<T>(string path, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        record = null;
        if (!SettingsFile.TryReadUtf8(path, out var bytes, out error)) return false;
        try
        {
            using var xml = XmlReader.Create(new StringReader(Encoding.UTF8.GetString(bytes)), ReaderSettings);
            var read = new XmlSerializer(typeof(T)).Deserialize(xml) as T;
            // The serializer stops at the root's end tag; a second root or a stray end tag after
            // it means the record read is only part of the file.
            while (xml.Read())
            {
            }
            record = read;
            error = record == null ? $"{path} holds no {typeof(T).Name}" : null;
            return record != null;
        }
        catch (Exception e) when (IsFileOrFormatFailure(e))
        {
            error = MessageOf(e);
            return false;
        }
    }

    /// <summary>Writes <paramref name="record"/> to <paramref name="path"/> through <see cref="AtomicFile"/>; false with the failure's message.</summary>
    public static bool TryWrite<T>(string path, T record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        try
        {
            var serializer = new XmlSerializer(typeof(T));
            AtomicFile.Write(path, stream =>
            {
                using var xml = XmlWriter.Create(stream, WriterSettings);
                serializer.Serialize(xml, record);
            });
            error = null;
            return true;
        }
        catch (Exception e) when (IsFileOrFormatFailure(e))
        {
            error = MessageOf(e);
            return false;
        }
    }

    // The serializer reports a bad document as InvalidOperationException around the XmlException.
    private static bool IsFileOrFormatFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or XmlException or InvalidOperationException or ArgumentException or NotSupportedException;

    /// <summary>
    /// The serializer's own message only gives the position, the inner one says what is wrong; a
    /// fault after the root comes from the reader alone and is told the same way.
    /// </summary>
    private static string MessageOf(Exception e) => e switch
    {
        XmlException xml => $"There is an error in XML document ({xml.LineNumber}, {xml.LinePosition}). {xml.Message}",
        { InnerException: { } inner } => $"{e.Message} {inner.Message}",
        _ => e.Message,
    };
}
