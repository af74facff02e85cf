using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// The F3 overlay: frame time and rate, lines from <see cref="DebugDraw"/> and the registered
/// drawables. The pictures are drawn with the world, under the screen UI; the text sits at the
/// bottom centre of the screen, the one place the HUD (corners and top edge) and the touch buttons
/// (bottom corners) leave free. The text is rebuilt twice a second, not every frame.
/// </summary>
public sealed class DebugOverlay
{
    private const float RefreshSeconds = 0.5f;
    private const float TextSize = 20f;
    private const float LinePixels = 2f;
    private const float Padding = 6f;
    private const float LineGap = 4f;
    private const float ScreenMargin = 4f;
    private static readonly Color TextColor = new(1f, 1f, 0.4f);
    private static readonly Color Backing = new(0f, 0f, 0f, 0.6f);

    private float _elapsed;
    private int _frames;
    private string _text = "";
    private string _renderers = "";

    public bool Visible { get; set; }

    /// <summary>The frame-rate and frame-time line as last shown.</summary>
    public string Text => _text;

    /// <summary>The renderer count line as last shown.</summary>
    public string RendererText => _renderers;

    /// <summary>Counts a frame of <paramref name="realDeltaTime"/> seconds towards the shown averages.</summary>
    public void CountFrame(float realDeltaTime, int rendererCount)
    {
        _elapsed += realDeltaTime;
        _frames++;
        if (_elapsed < RefreshSeconds && _text.Length > 0) return;
        if (Visible)
        {
            var ms = _elapsed / _frames * 1000f;
            _text = $"{_frames / Math.Max(_elapsed, 1e-6f):0} fps  {ms:0.0} ms";
            _renderers = $"{rendererCount} renderers";
        }
        _elapsed = 0;
        _frames = 0;
    }

    /// <summary>The overlay's world pictures, drawn into the world pass of <paramref name="view"/>.</summary>
    public static void DrawWorld(IDrawContext world, CameraView view, DebugDraw debug)
    {
        var pixel = 1f / view.PixelsPerUnit;
        var lines = debug.Lines;
        for (var i = 0; i < lines.Length; i++) world.DrawLine(lines[i].From, lines[i].To, LinePixels * pixel, lines[i].Color);
        var drawables = debug.Drawables;
        for (var i = 0; i < drawables.Count; i++) drawables[i].DrawDebug(world, pixel);
    }

    /// <summary>Where the text and its backing go on a screen of <paramref name="screenSize"/> pixels.</summary>
    public Rect TextBox(Vector2 screenSize, BitmapFont font)
    {
        var size = font.CrispSize(TextSize);
        var width = MathF.Max(font.Width(_text, size), font.Width(_renderers, size)) + 2 * Padding;
        var height = 2 * size + LineGap + 2 * Padding;
        return new Rect(MathF.Round((screenSize.X - width) / 2f), screenSize.Y - ScreenMargin - height, width, height);
    }

    /// <summary>Draws the text into the open frame's screen pass (nothing without a font).</summary>
    public void DrawText(IGraphicsDevice device, BitmapFont? font)
    {
        if (font == null) return;
        var screen = device.BeginScreen();
        var size = font.CrispSize(TextSize);
        var box = TextBox(device.ScreenSize, font);
        screen.FillQuad(Quad.FromScreenRect(box), Backing);
        var x = box.X + Padding;
        var y = MathF.Round(box.Y + Padding);
        font.DrawScreen(screen, _text, new Vector2(x, y), size, TextColor);
        font.DrawScreen(screen, _renderers, new Vector2(x, y + size + LineGap), size, TextColor);
    }
}
