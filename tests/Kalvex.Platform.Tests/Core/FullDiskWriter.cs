namespace Kalvex.Platform.Tests;

/// <summary>A log stream on a full disk: every line written fails, and the attempts are counted.</summary>
public sealed class FullDiskWriter : TextWriter
{
    public const string Reason = "No space left on device";

    public int Attempts { get; private set; }

    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public override void Write(char value) => Fail();

    public override void WriteLine(string? value) => Fail();

    private void Fail()
    {
        Attempts++;
        throw new IOException(Reason);
    }
}
