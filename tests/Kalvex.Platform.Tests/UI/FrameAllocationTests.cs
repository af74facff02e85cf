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
                ui.Frame();
                ui.Engine.Input.GetAxisRaw("Horizontal");
                ui.Canvas.DrawScreen(context, screen);
            }
        }

        ui.Input.Hold(KeyCode.LeftShift);
        ui.Input.SetTouch(3, UiScene.ScreenPoint(new Rect(100, 300, 200, 50)));
        RunFrames(10);
        Assert.Equal(0, Allocations.Fewest(() => RunFrames(50)));
    }

    private sealed class SilentDrawContext : IDrawContext
    {
        public void DrawTexture(Texture2D texture, RectInt source, in Quad destination, Color tint) { }
        public void FillQuad(in Quad quad, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
        public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color) { }
    }
}
