/*
 * Checks that Log drops a stream after its first failed write, says so once and keeps writing to
 * its other targets.
 */
namespace Kalvex.Platform.Tests;

public sealed class LogTests
{
    [Fact]
    public void ALogFileThatCannotBeWrittenIsOneWarningThenNoMoreAttempts()
    {
        var log = new Log();
        var lines = log.Capture();
        var file = new FullDiskWriter();
        log.AddFile("/data/kalvex.log", file);

        log.Info("one");
        log.Warning("two");
        log.Error("three");
        Assert.Equal(1, file.Attempts);
        // The warning comes straight after "one", the line whose write failed.
        Assert.Equal(["one", $"the log file /data/kalvex.log cannot be written ({FullDiskWriter.Reason}); the log goes on without it", "two", "three"], lines);
    }

    [Fact]
    public void AConsoleStreamThatCannotBeWrittenIsDroppedAndTheOtherGoesOn()
    {
        var output = new FullDiskWriter();
        // A fixed line ending keeps the expected text the same on each platform.
        var errors = new StringWriter { NewLine = "\n" };
        var log = new Log().AddConsole(output, errors);

        log.Info("one");
        log.Info("two");
        log.Warning("three");
        Assert.Equal(1, output.Attempts);
        // The notice about standard output goes to the error stream.
        Assert.Equal($"standard output cannot be written ({FullDiskWriter.Reason}); the log goes on without it\nthree\n", errors.ToString());
    }
}
