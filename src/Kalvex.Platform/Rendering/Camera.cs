using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis. The object's position is the centre of the
/// view; rotation is ignored. The scene's first enabled camera (in hierarchy order) draws the world.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units; the width follows the screen's aspect.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The colour the frame is cleared to before the world is drawn.</summary>
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Pixel size of the screen the camera last drew to (1280x720 until then).</summary>
    public Vector2 ScreenSize { get; internal set; } = new(1280, 720);

    /// <summary>Screen width over height, from the last frame drawn.</summary>
    public float Aspect => ScreenSize.X / ScreenSize.Y;

    /// <summary>The view for a screen of the given size.</summary>
    public CameraView ViewFor(Vector2 screenSize)
    {
        var p = Transform.Position;
        return new CameraView(new Vector2(p.X, p.Y), OrthographicSize, screenSize);
    }

    /// <summary>The view on the last screen drawn, for converting pointer positions and the like.</summary>
    public CameraView View => ViewFor(ScreenSize);
}

/// <summary>
/// What an orthographic camera shows on a screen: world units with y up on one side, pixels from
/// the top-left with y down on the other. The view height is always 2 × <see cref="OrthographicSize"/>.
/// </summary>
public readonly record struct CameraView
{
    private const float MinimumSize = 1e-3f;

    public CameraView(Vector2 center, float orthographicSize, Vector2 screenSize)
    {
        Center = center;
        OrthographicSize = Math.Max(orthographicSize, MinimumSize);
        ScreenSize = new Vector2(Math.Max(screenSize.X, 1f), Math.Max(screenSize.Y, 1f));
    }

    public Vector2 Center { get; }
    public float OrthographicSize { get; }
    public Vector2 ScreenSize { get; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * OrthographicSize);

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => OrthographicSize * ScreenSize.X / ScreenSize.Y;

    /// <summary>The world rectangle that the screen shows.</summary>
    public Rect WorldBounds => new(Center.X - HalfWidth, Center.Y - OrthographicSize, 2f * HalfWidth, 2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            ScreenSize.X / 2f + (world.X - Center.X) * ppu,
            ScreenSize.Y / 2f - (world.Y - Center.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            Center.X + (screen.X - ScreenSize.X / 2f) / ppu,
            Center.Y - (screen.Y - ScreenSize.Y / 2f) / ppu);
    }
}
