namespace Kalvex.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// One plain line per message. Line breaks inside a message are shown as "\n" so that
/// every message stays one line in the console and the log file. Writing never throws: a console
/// stream or log file that cannot be written any more is dropped with one warning, and the log goes
/// on through the others. Any thread may write.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> _sinks = new();

    /// <summary>Information on standard output, warnings and errors on standard error.</summary>
    public static Log Console() => new Log().AddConsole(System.Console.Out, System.Console.Error);

    internal Log AddConsole(TextWriter output, TextWriter errors)
    {
        var outputLines = new LogWriter(this, "standard output", output);
        var errorLines = new LogWriter(this, "standard error", errors);
        AddSink((level, line) => (level == LogLevel.Info ? outputLines : errorLines).WriteLine(line));
        return this;
    }

    public void AddSink(Action<LogLevel, string> sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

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
        StreamWriter writer;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"cannot write the log file {path}: {e.Message}");
            return;
        }
        AddFile(path, writer);
    }

    /// <summary>Lines go to <paramref name="writer"/> as to the file at <paramref name="path"/>; tests hand in one that fails.</summary>
    internal void AddFile(string path, TextWriter writer)
    {
        var file = new LogWriter(this, $"the log file {path}", writer);
        AddSink((level, line) => file.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}"));
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = message.Replace("\r", "").Replace("\n", "\\n");
        // Worker threads log too (sound synthesis); one line at a time keeps lines whole and in order.
        lock (_sinks)
            foreach (var sink in _sinks) sink(level, line);
    }

    /// <summary>
    /// One stream of log lines (a console stream or the log file). When it fails (a full disk, a
    /// closed pipe) it says so once through the log and is never tried again.
    /// </summary>
    private sealed class LogWriter(Log log, string name, TextWriter writer)
    {
        private TextWriter? _writer = writer;

        public void WriteLine(string line)
        {
            if (_writer == null) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                // Dropped before the warning, which comes back through this sink.
                _writer = null;
                log.Warning($"{name} cannot be written ({e.Message}); the log goes on without it");
            }
        }
    }
}
