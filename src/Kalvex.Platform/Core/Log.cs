namespace Kalvex.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// One plain line per message. Line breaks inside a message are shown as "\n" so that
/// every message stays one line in the console and the log file.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> _sinks = new();

    public static Log Console()
    {
        var log = new Log();
        log.AddSink((level, line) =>
        {
            if (level == LogLevel.Info) System.Console.Out.WriteLine(line);
            else System.Console.Error.WriteLine(line);
        });
        return log;
    }

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    /// <summary>Keeps every line written from now on; tests read them back.</summary>
    public List<string> Capture()
    {
        var lines = new List<string>();
        AddSink((_, line) => { lock (lines) lines.Add(line); });
        return lines;
    }

    /// <summary>Appends each line to a file, creating its folder.</summary>
    public void AddFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            AddSink((level, line) => writer.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"cannot write the log file {path}: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = message.Replace("\r", "").Replace("\n", "\\n");
        foreach (var sink in _sinks) sink(level, line);
    }
}
