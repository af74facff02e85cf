using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// raylib's own messages go to our log as "raylib: ..." lines, warnings and errors only (its
/// information lines list every texture and shader it makes). <see cref="Quietly"/> silences it
/// during a call whose failure we report ourselves in one line.
/// </summary>
public static unsafe class RaylibTraceLog
{
    private static Log? _log;
    private static TraceLogLevel _level = TraceLogLevel.Warning;

    /// <summary>From now on raylib's warnings and errors are lines of <paramref name="log"/>.</summary>
    public static void RouteTo(Log log)
    {
        _log = log;
        RL.SetTraceLogLevel(_level);
        RL.SetTraceLogCallback(&Write);
    }

    /// <summary>Runs <paramref name="call"/> with raylib's messages off.</summary>
    public static void Quietly(Action call)
    {
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            call();
        }
        finally
        {
            RL.SetTraceLogLevel(_level);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var log = _log;
        if (log == null) return;
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (level >= (int)TraceLogLevel.Error) log.Error(message);
        else if (level == (int)TraceLogLevel.Warning) log.Warning(message);
        else log.Info(message);
    }
}
