using System.Text.Json;

namespace Kalvex.Platform.Content;

/// <summary>How content files are parsed: comments and trailing commas allowed, otherwise strict JSON.</summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a content file; a syntax error becomes a problem at "$" and the result is null.</summary>
    public static JsonDocument? Parse(string text, ContentProblems problems)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            problems.Add("$", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {WithoutPosition(e.Message)}");
            return null;
        }
    }

    /// <summary>Reads and parses a file; a missing or unreadable file becomes a problem.</summary>
    public static JsonDocument? Load(string fullPath, ContentProblems problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add("$", $"cannot read the file: {e.Message}");
            return null;
        }
        return Parse(text, problems);
    }

    public static string Property(string path, string name) =>
        IsPlainName(name) ? $"{path}.{name}" : $"{path}['{name}']";

    public static string Index(string path, int index) => $"{path}[{index}]";

    /// <summary>
    /// True when <paramref name="e"/> is an object, whose unknown settings are then reported; a
    /// problem and false otherwise.
    /// </summary>
    public static bool OpenSettings(JsonElement e, string path, IReadOnlyCollection<string> known, ContentProblems problems)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path, $"expected an object, not {Describe(e)}");
            return false;
        }
        ReportUnknownSettings(e, path, known, problems);
        return true;
    }

    /// <summary>Reports each property of <paramref name="obj"/> that is not one of <paramref name="known"/>.</summary>
    public static void ReportUnknownSettings(JsonElement obj, string path, IReadOnlyCollection<string> known, ContentProblems problems)
    {
        foreach (var property in obj.EnumerateObject())
            if (!known.Contains(property.Name))
                problems.Add(Property(path, property.Name), $"unknown setting '{property.Name}'");
    }

    /// <summary>A short name for the kind of JSON value, for messages.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || char.IsDigit(name[0])) return false;
        foreach (var c in name)
            if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>The parser's message without the position it appends, which the problem already gives.</summary>
    private static string WithoutPosition(string message)
    {
        var end = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (end < 0) end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
    }
}
