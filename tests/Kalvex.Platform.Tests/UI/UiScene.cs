using System.Numerics;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

/// <summary>A headless scene with a 1280×720 canvas at scale 1, an event system and scripted input.</summary>
public sealed class UiScene
{
    public const float FrameTime = 0.125f;

    public UiScene()
    {
        Engine.Input.Device = Input;
        Canvas = Engine.Scene.CreateObject("Canvas").AddComponent<Canvas>();
        EventSystem = Engine.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
    }

    public Engine Engine { get; } = new();
    public ScriptedInputDevice Input { get; } = new();
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }

    public void Frame() => Engine.Frame(FrameTime);

    /// <summary>An element covering <paramref name="rect"/> of its parent (lower-left corner and size, canvas units).</summary>
    public SceneObject Element(string name, Rect rect, SceneObject? parent = null)
    {
        var obj = Engine.Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Min;
        rt.SizeDelta = rect.Size;
        return obj;
    }

    public Button Button(string name, Rect rect, SceneObject? parent = null)
    {
        var obj = Element(name, rect, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>The screen pixel (y down) over the centre of a canvas rectangle.</summary>
    public static Vector2 ScreenPoint(Rect canvasRect) => new(canvasRect.Center.X, 720f - canvasRect.Center.Y);

    /// <summary>A filler covering its parent's whole rectangle, inset by <paramref name="inset"/> on each side.</summary>
    public SceneObject Stretched(string name, SceneObject parent, float inset = 0f)
    {
        var obj = Engine.Scene.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-2f * inset);
        return obj;
    }

    /// <summary>Holds a key (or button) for one frame, then lets go for one.</summary>
    public void Press(KeyCode key)
    {
        Input.Hold(key);
        Frame();
        Input.Release(key);
        Frame();
    }

    public void Click(Vector2 screenPoint)
    {
        Input.MousePosition = screenPoint;
        Input.Hold(KeyCode.Mouse0);
        Frame();
        Input.Release(KeyCode.Mouse0);
        Frame();
    }
}

/// <summary>Receives button actions by name.</summary>
public sealed class ActionReceiver : Component
{
    public List<string> Calls = new();

    public void ReturnToGame() => Calls.Add("ReturnToGame");
    public void LoadScene(string name) => Calls.Add($"LoadScene {name}");
    public void SetVolume(float volume) => Calls.Add($"SetVolume {volume}");
    public void SetFullScreen(bool on) => Calls.Add($"SetFullScreen {on}");
    public void SetResolution(int index) => Calls.Add($"SetResolution {index}");

    /// <summary>Counts without recording, for frames that must not allocate.</summary>
    public int Levels;
    public void SetLevel(float level) => Levels++;
}

/// <summary>Records the pointer notifications it gets, as a touch button would.</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events = new();

    public void OnPointerDown(PointerEventData pointer) => Events.Add($"down {pointer.PointerId}");
    public void OnPointerUp(PointerEventData pointer) => Events.Add($"up {pointer.PointerId}");
    public void OnPointerEnter(PointerEventData pointer) => Events.Add($"enter {pointer.PointerId}");
    public void OnPointerExit(PointerEventData pointer) => Events.Add($"exit {pointer.PointerId}");
}
