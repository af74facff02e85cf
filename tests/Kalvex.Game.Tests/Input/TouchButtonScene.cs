using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Input;

/// <summary>
/// A headless screen (1280×720 canvas at scale 1) with an event system, scripted mouse input and
/// the four touch buttons, each a released and a pressed picture over its rectangle.
/// </summary>
internal sealed class TouchButtonScene : GameWorld
{
    // Exact in binary, so two seconds are exactly 64 frames.
    public const float Frame = 1f / 32f;

    public readonly VirtualButton Left;
    public readonly VirtualButton Right;
    public readonly VirtualButton Jump;
    public readonly VirtualButton Fire;
    private readonly SceneObject _canvas;

    public TouchButtonScene() : base(Frame)
    {
        Engine.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        _canvas = Engine.Scene.CreateObject("TouchControls");
        _canvas.AddComponent<Canvas>();
        Left = Button("Left", new Rect(40, 40, 120, 120));
        Right = Button("Right", new Rect(200, 40, 120, 120));
        Jump = Button("Jump", new Rect(960, 40, 120, 120));
        Fire = Button("Fire", new Rect(1120, 40, 120, 120));
    }

    public VirtualButtonFade AddFade(bool startHidingAfterTheFirstPress = false, bool wireFire = true)
    {
        var fade = _canvas.AddComponent<VirtualButtonFade>();
        fade.StartHidingAfterTheFirstPress = startHidingAfterTheFirstPress;
        fade.LeftButton = Left;
        fade.RightButton = Right;
        fade.JumpButton = Jump;
        fade.FireButton = wireFire ? Fire : null;
        return fade;
    }

    public static Image Released(VirtualButton button) => Picture(button, 0);

    public static Image Pressed(VirtualButton button) => Picture(button, 1);

    /// <summary>Which pictures show: (released, pressed).</summary>
    public static (bool Released, bool Pressed) Shown(VirtualButton button) => (Released(button).Enabled, Pressed(button).Enabled);

    /// <summary>Moves the mouse over the button's centre and holds the left button from the next frame on.</summary>
    public void HoldMouseOn(VirtualButton button)
    {
        var rect = button.GetComponent<RectTransform>()!.Rect;
        Device.MousePosition = new Vector2(rect.Center.X, 720f - rect.Center.Y);
        Device.Hold(KeyCode.Mouse0);
    }

    public void ReleaseMouse() => Device.Release(KeyCode.Mouse0);

    /// <summary>A button whose released picture is an image on its own object, the pressed one a child.</summary>
    public VirtualButton ButtonWearingItsReleasedPicture(string name, Rect rect)
    {
        var obj = Element(name, rect);
        obj.AddComponent<Image>();
        AddPicture(obj, "Pressed");
        return obj.AddComponent<VirtualButton>();
    }

    private VirtualButton Button(string name, Rect rect)
    {
        var obj = Element(name, rect);
        AddPicture(obj, "Released");
        AddPicture(obj, "Pressed");
        return obj.AddComponent<VirtualButton>();
    }

    private SceneObject Element(string name, Rect rect)
    {
        var obj = Engine.Scene.CreateObject(name, _canvas);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Min;
        rt.SizeDelta = rect.Size;
        return obj;
    }

    private void AddPicture(SceneObject button, string name)
    {
        var obj = Engine.Scene.CreateObject(name, button);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        obj.AddComponent<Image>().Color = new Color(0.9f, 0.6f, 0.3f);
    }

    private static Image Picture(VirtualButton button, int index) =>
        button.SceneObject.Transform.GetChild(index).SceneObject.GetComponent<Image>()!;
}
