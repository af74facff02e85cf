/*
 * Guards against garbage in the frame loop: once warm, frames with input, layout, drawing and
 * sound must allocate no managed memory. Each test builds a scene, runs some frames so that caches
 * and buffers reach their size, then measures further frames of the same kind. Drawing goes to a
 * context that does nothing, so that whatever is counted comes from the code under test.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.Tests.Fonts;

namespace Kalvex.Platform.Tests.UI;

public class FrameAllocationTests
{
    [Fact]
    public void MenuFramesWithPointerInputDrawingAndSoundDoNotAllocate()
    {
        var ui = new UiScene();
        ui.Engine.Font = MiniFont.Create();
        var firstRect = new Rect(100, 400, 200, 50);
        var first = ui.Button("First", firstRect);
        ui.Button("Second", new Rect(100, 300, 200, 50));
        ui.Element("Label", new Rect(0, 0, 200, 50), first.SceneObject).AddComponent<Platform.UI.Text>().Value = "a ba?";
        ui.EventSystem.FirstSelected = first.SceneObject;
        var music = ui.Engine.Scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("song", 100f);
        music.Loop = true;
        music.Play();
        var screen = new Vector2(1280, 720);
        var context = new SilentDrawContext();

        void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The pointer enters and leaves the button every other frame; a finger rests on the second.
                ui.Input.MousePosition = i % 2 == 0 ? UiScene.ScreenPoint(firstRect) : new Vector2(900, 50);
                // Input and drawing happen in one pass, so the measured run covers the whole way
                // from pointer to draw call.
                ui.Frame();
                // The result is not needed; reading an axis by name is itself one of the things
                // that must not allocate.
                ui.Engine.Input.GetAxisRaw("Horizontal");
                ui.Canvas.DrawScreen(context, screen);
            }
        }

        // A held key and a resting finger keep the keyboard and touch paths busy in the measured
        // frames too.
        ui.Input.Hold(KeyCode.LeftShift);
        ui.Input.SetTouch(3, UiScene.ScreenPoint(new Rect(100, 300, 200, 50)));
        RunFrames(10);
        Assert.Equal(0, Allocations.Fewest(() => RunFrames(50)));
    }

    [Fact]
    public void DraggingASliderAndScrollingAClippedViewDoNotAllocate()
    {
        var ui = new UiScene();
        ui.Engine.Font = MiniFont.Create();
        var receiver = ui.Engine.Scene.CreateObject("Menu").AddComponent<ActionReceiver>();
        var sliderObject = ui.Element("Slider", new Rect(100, 500, 400, 40));
        sliderObject.AddComponent<Platform.UI.Image>();
        var slider = sliderObject.AddComponent<Platform.UI.Slider>();
        slider.MaxValue = 100;
        slider.FillRect = ui.Stretched("Fill", sliderObject).GetComponent<Platform.UI.RectTransform>();
        slider.OnValueChanged.Add(new Platform.UI.ButtonAction { Target = receiver.SceneObject, Method = "SetLevel" });
        var view = ui.Element("View", new Rect(100, 100, 400, 300));
        view.AddComponent<Platform.UI.Image>();
        view.AddComponent<Platform.UI.RectMask>();
        // The content reaches from -500 to 300 in a view 300 high, so the top edges meet at the
        // start and 500 remain to scroll.
        var content = ui.Element("Content", new Rect(0, -500, 400, 800), view);
        ui.Button("Entry", new Rect(0, 700, 400, 60), content).SceneObject.AddComponent<Platform.UI.Text>();
        var scroll = view.AddComponent<Platform.UI.ScrollRect>();
        scroll.Content = content.GetComponent<Platform.UI.RectTransform>();
        var cursor = new Sprite(new Texture2D(4, 4), new RectInt(0, 0, 4, 4), Vector2.Zero, 16);
        ui.EventSystem.HoverCursor = cursor;
        ui.EventSystem.DefaultCursor = cursor;
        var context = new SilentDrawContext();

        void RunFrames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Dragging along the slider and on over the view beneath it, the wheel turning both ways there.
                ui.Input.MousePosition = new Vector2(150 + 10 * (i % 30), 500);
                ui.Input.Scroll(new Vector2(0, i % 2 == 0 ? 1 : -1));
                ui.Frame();
                ui.Canvas.DrawScreen(context, new Vector2(1280, 720));
            }
        }

        // Screen y 200 is canvas y 520, on the slider. The press has to start there, because the
        // later frames move the pointer off it and rely on the drag going on.
        ui.Input.MousePosition = new Vector2(150, 200);
        ui.Input.Hold(KeyCode.Mouse0);
        ui.Frame();
        RunFrames(40);
        // The counter covers the current thread only, so the frames have to run on it. Nothing but
        // the run may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the slider was really dragged, since idle frames would pass the check above
        // without meaning anything. The message is built after the measurement and does not count.
        Assert.True(receiver.Levels > 50, $"the slider reported {receiver.Levels} changes");
        // Both runs end on an odd step, with the wheel at -1, so a view that really scrolls does
        // not finish at its starting position.
        Assert.NotEqual(1f, scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// Keeps nothing of what it is given, as a context that recorded its calls would allocate and
    /// spoil the count.
    /// </summary>
    private sealed class SilentDrawContext : IDrawContext
    {
        public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint) { }
        public void FillQuad(in Quad quad, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
        public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color) { }
    }
}
