using System.Globalization;

namespace Kalvex.Game.Level;

/// <summary>
/// The points counter's text: zero-padded to six digits, larger values in full. The last text is
/// kept, so a counter redrawn every frame formats only when the points change.
/// </summary>
public sealed class CounterText
{
    private int _points;
    private string? _text;

    public string For(int points)
    {
        if (_text == null || points != _points)
        {
            _points = points;
            _text = Format(points);
        }
        return _text;
    }

    public static string Format(int points) => string.Format(CultureInfo.InvariantCulture, FormatFor(points), points);

    private static string FormatFor(int points) => points switch
    {
        <= 9 => "00000{0}",
        <= 99 => "0000{0}",
        <= 999 => "000{0}",
        <= 9999 => "00{0}",
        <= 99999 => "0{0}",
        _ => "{0}",
    };
}
