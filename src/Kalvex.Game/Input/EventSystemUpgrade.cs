using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>
/// Sits beside a menu's event system. Each frame it lets the input manager follow the device in
/// use, gives the event system the submit and cancel axes and navigation speed of that device
/// (the authored ones stay for the mouse), and shows <see cref="MouseHoverPointer"/> while the
/// mouse is over the UI. Put it before the event system on the object, so a new device's keys
/// act in the frame that switched to it.
/// </summary>
public sealed class EventSystemUpgrade : Component
{
    private static readonly string[] GamepadSubmit = ["SubmitGamepad"];
    private static readonly string[] GamepadCancel = ["CancelGamepad"];
    private static readonly string[] KeyboardSubmit = ["SubmitKeyboard"];
    private static readonly string[] KeyboardCancel = ["CancelKeyboard"];

    /// <summary>The cursor over UI elements; without one the cursor is never changed.</summary>
    public Sprite? MouseHoverPointer;

    private EventSystem? standaloneInputModule;

    protected override void OnCreate()
    {
        standaloneInputModule = GetComponent<EventSystem>();
        if (standaloneInputModule == null) Engine?.Log.Info($"{Name}: EventSystemUpgrade needs an EventSystem on its object");
    }

    protected override void OnUpdate()
    {
        var inputManager = MyInputManager.Instance;
        inputManager.FollowDeviceInUse();
        if (standaloneInputModule == null) return;
        switch (inputManager._InputType)
        {
            case InputType.Gamepad:
                SetNavigation(GamepadSubmit, GamepadCancel, 12f, 0.2f);
                break;
            case InputType.Keyboard:
                SetNavigation(KeyboardSubmit, KeyboardCancel, 3f, 0.5f);
                break;
        }
        if (MouseHoverPointer != null)
            Engine!.Cursor.Set(standaloneInputModule.IsPointerOverElement ? MouseHoverPointer : null);
    }

    // The cursor belongs to the whole run: a menu that showed the hand must not leave it to the next scene.
    protected override void OnDisabled()
    {
        if (MouseHoverPointer != null && Engine?.Cursor.Picture == MouseHoverPointer) Engine.Cursor.Set(null);
    }

    private void SetNavigation(string[] submit, string[] cancel, float actionsPerSecond, float repeatDelay)
    {
        var module = standaloneInputModule!;
        module.SubmitAxes = submit;
        module.CancelAxes = cancel;
        module.InputActionsPerSecond = actionsPerSecond;
        module.RepeatDelay = repeatDelay;
    }
}
