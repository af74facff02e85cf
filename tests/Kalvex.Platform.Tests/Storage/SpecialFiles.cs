using System.Runtime.InteropServices;

namespace Kalvex.Platform.Tests.Storage;

/// <summary>Things that are not regular files, put where a settings file belongs.</summary>
public static class SpecialFiles
{
    /// <summary>A folder everywhere; a named pipe where the system keeps them in the file system (not Windows).</summary>
    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { "folder" };
            if (!OperatingSystem.IsWindows()) kinds.Add("pipe");
            return kinds;
        }
    }

    public static void Make(string kind, string path)
    {
        if (kind == "folder") Directory.CreateDirectory(path);
        else if (MakePipe(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    /// <summary>Runs <paramref name="read"/> on a worker, so a read that waits on a pipe for a writer fails the test instead of hanging the run.</summary>
    public static T WithoutWaitingForever<T>(Func<T> read)
    {
        var reading = Task.Run(read);
        Assert.True(reading.Wait(TimeSpan.FromSeconds(30)), "the read is still waiting on the pipe");
        return reading.Result;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
