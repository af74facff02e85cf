using Kalvex.Game.Input;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>
/// The shipped controls panel, shown, in a bare scene with an event system and a data folder of
/// its own. The mouse clicks its buttons; the scripted device holds the keys, joystick buttons and
/// axes a capture reads. Eighth-second frames keep every sum of frame times exact: a capture
/// listens for sixteen of them.
/// </summary>
public sealed class ControlsPanelWorld : GameWorld
{
    public const string Frame = "ControlsPanel/Frame/";

    public ControlsPanelWorld() : base(0.125f, withDataFolder: true, content: ShippedContent.Shared)
    {
    }

    public string BindingsFile => DataPath + MyInputManager.BindingsFileName;

    /// <summary>Opens the panel as the menu leaves it: faded in and interactive.</summary>
    public void Open()
    {
        Engine.NewScene("Controls");
        Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var panel = Scene.Spawn(ShippedContent.Shared.GetTemplate("ControlsPanel")!);
        var group = panel.GetComponent<CanvasGroup>()!;
        group.Alpha = 1;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        Run(1);
    }

    public T Find<T>(string path) where T : class =>
        Scene.Find(Frame + path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public string Label(string button) => Find<Text>(button + "/Label").Value;

    public Color Paint(string button) => Find<Image>(button).Color;

    public string Status => Find<Text>("Status").Value;

    /// <summary>A mouse click on the button, through the event system.</summary>
    public void Click(string button)
    {
        var canvas = Scene.Find("ControlsPanel")!.GetComponent<Canvas>()!;
        Device.MousePosition = canvas.ToScreen(Find<RectTransform>(button).Rect).Center;
        Device.PressAndRelease(KeyCode.Mouse0);
        Run(1);
    }

    /// <summary>Holds a key or joystick button by its name, or pushes joystick 1's axis of that name ("9Axis") fully.</summary>
    public void Press(string input)
    {
        if (input.EndsWith("Axis", StringComparison.Ordinal)) Device.SetAxis(0, int.Parse(input[..^4]), 1f);
        else Device.Hold(Enum.Parse<KeyCode>(input));
    }

    /// <summary>Clicks <paramref name="button"/>, holds <paramref name="input"/> for a few frames and lets the listening end.</summary>
    public void Rebind(string button, string input)
    {
        Click(button);
        Press(input);
        Run(3);
        Device.ReleaseAll();
        Run(16);
    }

    /// <summary>The first binding the manager holds for a control: its axis when it has one, else its key's name.</summary>
    public static string? Bound(string control)
    {
        var manager = MyInputManager.Instance;
        if (manager.GetGamePadAxis(control) is [var axis, ..]) return axis;
        return manager.GetButtonKey(control) is [var key, ..] ? key.ToString() : null;
    }
}
