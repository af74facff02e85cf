using Kalvex.Game.Input;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Tests.Input;

/// <summary>
/// A game world with a data folder of its own and no input manager yet: the first read of its
/// Instance starts from here, with this world's engine (the current one).
/// </summary>
public sealed class InputFixture() : GameWorld(1f / 60f, withDataFolder: true)
{
    public string BindingsFile => DataPath + "/CurrentControls.xml";

    public MyInputManager Manager => MyInputManager.Instance;

    public byte[] BindingsBytes() => File.ReadAllBytes(BindingsFile);

    /// <summary>Runs one frame, so what the device holds now is what the input reads.</summary>
    public void Frame() => Run(1);

    public void Hold(KeyCode key)
    {
        Device.Hold(key);
        Frame();
    }
}
