using Kalvex.Game.Input;
using Kalvex.Game.Menus;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Storage;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>
/// The shipped main menu, opened after <paramref name="prepare"/> has set the preferences and a
/// key or pad button, or nothing for the mouse, has made the input type the given one.
/// </summary>
public sealed class MainMenuWorld : IDisposable
{
    public const int Second = 60;

    public readonly ShippedScene World;
    public readonly MainMenu Menu;

    public MainMenuWorld(Action<PreferenceStore>? prepare = null, InputType input = InputType.Mouse)
    {
        // Any scene will do to stand on while the preferences are set before the menu is created.
        World = new ShippedScene(SceneNames.Loading);
        prepare?.Invoke(World.Engine.Storage.Preferences);
        UseDevice(input);
        Assert.True(World.Engine.LoadSceneNow(SceneNames.MainMenu));
        Menu = World.Find<MainMenu>("MainMenu");
        World.Run();
    }

    public ScriptedInputDevice Device => World.Device;
    public Engine Engine => World.Engine;

    public T Find<T>(string path) where T : class => World.Find<T>(path);

    public string? Selected => World.Scene.FindObjectOfType<EventSystem>()!.Selected is { } selected ? PathOf(selected) : null;

    public string LevelLabel => World.Find<Text>("MenuCanvas/LevelSelect/Frame/Select/Label").Value;

    /// <summary>Runs until the running panel change is over.</summary>
    public void Settle() => World.RunUntil(() => !Menu.InTransition, 2 * Second, "the end of the panel change");

    public void Press(KeyCode key) => Press(World, key);

    /// <summary>Held for a frame, then let go for one.</summary>
    public static void Press(GameWorld world, KeyCode key)
    {
        world.Device.Hold(key);
        world.Run();
        world.Device.Release(key);
        world.Run();
    }

    /// <summary>The pad's d-pad pushed down for a frame, then let go.</summary>
    public void PadDown()
    {
        Device.SetAxis(0, 7, -1f);
        World.Run();
        Device.SetAxis(0, 7, 0f);
        World.Run();
    }

    public void Dispose() => World.Dispose();

    private static string PathOf(SceneObject obj) => obj.Parent == null ? obj.Name : PathOf(obj.Parent) + "/" + obj.Name;

    // As a key or pad button pressed in the scene before (the intro's skip) leaves it.
    private void UseDevice(InputType input)
    {
        if (input == InputType.Mouse) return;
        var key = input == InputType.Gamepad ? KeyCode.JoystickButton3 : KeyCode.LeftShift;
        Device.Hold(key);
        World.Run();
        MyInputManager.Instance.FollowDeviceInUse();
        Device.Release(key);
        World.Run();
        Assert.Equal(input, MyInputManager.Instance._InputType);
    }
}
