using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// The F3 overlay: frame time and rate, lines from <see cref="DebugDraw"/> and the registered
/// drawables, over everything else. The text is rebuilt twice a second, not every frame.
/// </summary>
public sealed class DebugOverlay
{
    private const float RefreshSeconds = 0.5f;
    private const float TextSize = 20f;
    private const float LinePixels = 2f;
    private static readonly Color TextColor = new(1f, 1f, 0.4f);
    private static readonly Color Backing = new(0f, 0f, 0f, 0.6f);

    private float _elapsed;
    private int _frames;
    private string _text = "";

    public bool Visible { get; set; }

    /// <summary>The frame-time line as last shown.</summary>
    public string Text => _text;

    /// <summary>Counts a frame of <paramref name="realDeltaTime"/> seconds towards the shown averages.</summary>
    public void CountFrame(float realDeltaTime, int rendererCount)
    {
        _elapsed += realDeltaTime;
        _frames++;
        if (_elapsed < RefreshSeconds && _text.Length > 0) return;
        if (Visible)
        {
            var ms = _elapsed / _frames * 1000f;
            _text = $"{_frames / Math.Max(_elapsed, 1e-6f):0} fps  {ms:0.0} ms  {rendererCount} renderers";
        }
        _elapsed = 0;
        _frames = 0;
    }

    /// <summary>
    /// Draws the overlay into the open frame: world pictures through the scene's camera, then the
    /// text in <paramref name="font"/> (none without a font).
    /// </summary>
    public void Draw(IGraphicsDevice device, SceneRenderer scene, DebugDraw debug, BitmapFont? font)
    {
        if (scene.MainCamera != null)
        {
            var view = scene.View;
            var world = device.BeginWorld(view);
            var pixel = 1f / view.PixelsPerUnit;
            var lines = debug.Lines;
            for (var i = 0; i < lines.Length; i++) world.DrawLine(lines[i].From, lines[i].To, LinePixels * pixel, lines[i].Color);
            var drawables = debug.Drawables;
            for (var i = 0; i < drawables.Count; i++) drawables[i].DrawDebug(world, pixel);
        }
        if (font == null) return;
        var screen = device.BeginScreen();
        var size = font.CrispSize(TextSize);
        screen.FillQuad(Quad.FromScreenRect(new Rect(4, 4, font.Width(_text, size) + 12, size + 8)), Backing);
        font.DrawScreen(screen, _text, new Vector2(10, 8), size, TextColor);
    }
}
