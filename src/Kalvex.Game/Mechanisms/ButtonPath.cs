using System.Collections;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A cable drawn from buttons to what they drive: when one of its buttons is pressed the line
/// flashes, turning red and 0.2 wider, then back. It has no other effect.
/// </summary>
public sealed class ButtonPath : Component
{
    private const float FlashWidth = 0.2f;
    private static readonly Color FlashColor = new(1f, 0f, 0f, 1f);

    public List<Button>? ParentButtons;

    /// <summary>Draw behind the foreground instead of on it.</summary>
    public bool NotOnForeground;

    private LineRenderer? PathLine;
    private float startTime;
    private float middleTime;
    private float endTime;
    private Gradient? startGradient;
    private float startWidth;

    /// <summary>The one-key gradient the flash writes into, so a flash allocates nothing per frame.</summary>
    private readonly Gradient flashGradient = new();

    private Routine? flash;

    protected override void OnCreate()
    {
        startTime = 0.3f;
        middleTime = 0f;
        endTime = 0.3f;
        PathLine = GetComponent<LineRenderer>();
        if (PathLine != null)
        {
            if (NotOnForeground) PathLine.SortingLayerName = "Behind Foreground";
            else
            {
                PathLine.SortingLayerName = "Foreground";
                PathLine.SortingOrder = 2;
            }
            startGradient = PathLine.ColorGradient;
            startWidth = PathLine.StartWidth;
        }
        if (ParentButtons == null) return;
        foreach (var button in ParentButtons)
            if (button != null) button.ButtonPressed += ButtonOnClick;
    }

    /// <summary>A press during a flash starts it again from the resting look.</summary>
    public void ButtonOnClick(Collider2D coll)
    {
        if (PathLine == null) return;
        StopRoutine(flash);
        flash = StartRoutine(Flash(PathLine));
    }

    private IEnumerator Flash(LineRenderer line)
    {
        var rest = RestingColor();
        var elapsed = 0f;
        while (elapsed < startTime)
        {
            // Only the flash-in holds for the pause.
            if (!LevelPause.IsOn)
            {
                var color = Color.Lerp(rest, FlashColor, elapsed / startTime);
                elapsed += Engine!.Time.DeltaTime;
                Show(line, color, Lerp(startWidth, startWidth + FlashWidth, elapsed / startTime));
            }
            yield return null;
        }
        elapsed = 0f;
        while (elapsed < middleTime)
        {
            elapsed += Engine!.Time.DeltaTime;
            yield return null;
        }
        elapsed = 0f;
        while (elapsed < endTime)
        {
            var color = Color.Lerp(FlashColor, rest, elapsed / endTime);
            elapsed += Engine!.Time.DeltaTime;
            Show(line, color, Lerp(startWidth + FlashWidth, startWidth, elapsed / endTime));
            yield return null;
        }
    }

    private Color RestingColor() =>
        startGradient?.ColorKeys is { Length: > 0 } keys ? keys[0].Color : Color.White;

    private void Show(LineRenderer line, Color color, float width)
    {
        flashGradient.ColorKeys[0] = new GradientColorKey(color, 1f);
        flashGradient.AlphaKeys[0] = new GradientAlphaKey(1f, 1f);
        line.ColorGradient = flashGradient;
        line.StartWidth = width;
    }

    /// <summary>Clamped, and written so that the end lands exactly on <paramref name="to"/>.</summary>
    private static float Lerp(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from * (1f - t) + to * t;
    }
}
