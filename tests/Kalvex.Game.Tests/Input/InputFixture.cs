using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Input;

/// <summary>
/// A data folder of its own under the temporary folder, a fresh engine (the current one) reading
/// a scripted device, and no input manager yet: the first read of its Instance starts from here.
/// </summary>
public sealed class InputFixture : IDisposable
{
    public readonly Engine Engine = new();
    public readonly ScriptedInputDevice Device = new();
    public readonly List<string> Log;
    public readonly string DataPath = Path.Combine(Path.GetTempPath(), "kalvex-input-" + Guid.NewGuid().ToString("N"));

    public InputFixture()
    {
        Directory.CreateDirectory(DataPath);
        Engine.Storage.Open(DataPath);
        Engine.Input.Device = Device;
        Log = Engine.Log.Capture();
        MyInputManager.DropInstance();
    }

    public string BindingsFile => DataPath + "/CurrentControls.xml";

    public MyInputManager Manager => MyInputManager.Instance;

    public byte[] BindingsBytes() => File.ReadAllBytes(BindingsFile);

    /// <summary>Runs one frame, so what the device holds now is what the input reads.</summary>
    public void Frame() => Engine.Frame(1f / 60f);

    public void Hold(KeyCode key)
    {
        Device.Hold(key);
        Frame();
    }

    public void Dispose()
    {
        MyInputManager.DropInstance();
        Directory.Delete(DataPath, recursive: true);
    }
}
