/*
 * Checks the first level's HUD and touch buttons at several window sizes, then the battery display
 * in play. The layout tests share the Elements table and ask ScreenBox for each element's pixels,
 * which resizes the element's canvas first. They compare those boxes with the window, with each
 * other and with the debug overlay. No frames run after the constructor has filled in the long
 * texts, except in the battery test, so the layout is measured with those texts in place.
 */
using System.Numerics;
using Kalvex.Game.Tests.Content;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Level;

/// <summary>The shipped level's HUD and touch buttons: laid out at window sizes from 1:1 to wider than 21:9, and the battery at work.</summary>
public sealed class ShippedHudTests : IDisposable
{
    public enum Place { TopLeft, TopRight, TopEdge, Middle, BottomLeft, BottomRight }

    /// <summary>
    /// The three layout tests walk this table, so an element without a row here goes unchecked.
    /// Place decides both the expected region and, in the overlap test, the grouping.
    /// </summary>
    private static readonly (string Path, Place Place)[] Elements =
    {
        ("HudCanvas/Score Backdrop", Place.TopLeft),
        ("HudCanvas/Star", Place.TopLeft),
        ("HudCanvas/Score", Place.TopLeft),
        ("HudCanvas/Lost", Place.TopLeft),
        ("HudCanvas/Battery/Fill", Place.TopRight),
        ("HudCanvas/Battery/Case", Place.TopRight),
        ("HudCanvas/Shield Backdrop", Place.TopRight),
        ("HudCanvas/Shield", Place.TopRight),
        ("HudCanvas/Shields", Place.TopRight),
        ("HudCanvas/Messages", Place.TopEdge),
        ("HudCanvas/Frame Counter", Place.TopEdge),
        ("HudCanvas/Frame Counter/Value", Place.TopEdge),
        ("HudCanvas/Banner", Place.Middle),
        ("TouchControls/Left/Released", Place.BottomLeft),
        ("TouchControls/Right/Released", Place.BottomLeft),
        ("TouchControls/Fire/Released", Place.BottomRight),
        ("TouchControls/Jump/Released", Place.BottomRight),
    };

    private readonly ShippedScene _level = new("scn_Level_01");

    public ShippedHudTests()
    {
        // The frame has to come before the texts are set, so that it cannot replace them with the
        // game's own values.
        _level.Run(1);
        // The longest texts the labels show: a message, a big loss, a high score.
        _level.Find<Text>("HudCanvas/Messages").Value = "Empty Battery";
        _level.Find<Text>("HudCanvas/Lost").Value = "-12345";
        _level.Find<Text>("HudCanvas/Score").Value = "999999";
        _level.Find<Text>("HudCanvas/Frame Counter/Value").Value = "999 FPS";
    }

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The shapes run from the square 720x720 to 1200x400, which is 3:1.
    /// </summary>
    public static TheoryData<int, int> Screens => new()
    {
        { 1280, 720 }, { 800, 600 }, { 720, 720 }, { 1200, 400 }, { 2560, 1080 }, { 1920, 1080 }, { 3440, 1440 }, { 1024, 768 },
    };

    /// <summary>Where an element shows on the screen, in pixels: an image's rectangle, a label's drawn text.</summary>
    private Rect ScreenBox(string path, Vector2 screen)
    {
        var obj = _level.Scene.Find(path) ?? throw new InvalidOperationException($"no {path}");
        var canvas = obj.GetComponentInParent<Canvas>()!;
        // The size has to be set before ToScreen and Scale are read, as both depend on it.
        canvas.SetScreenSize(screen);
        var rect = canvas.ToScreen(obj.GetComponent<RectTransform>()!.Rect);
        if (obj.GetComponent<Text>() is not { } text) return rect;
        var font = _level.Engine.Font!;
        var height = font.CrispSize(text.FontSize * canvas.Scale);
        var width = text.PreferredWidth * canvas.Scale;
        // A text can be wider than its rectangle, and then sticks out according to its alignment.
        // With a rectangle from 100 to 180 and a text 100 wide, centred text starts at 90,
        // right-aligned at 80 and left-aligned at 100.
        var x = text.Alignment switch
        {
            TextAlignment.Center => rect.X + (rect.Width - width) / 2f,
            TextAlignment.Right => rect.XMax - width,
            _ => rect.X,
        };
        return new Rect(x, rect.Y + (rect.Height - height) / 2f, width, height);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_element_is_whole_on_the_screen_and_in_its_corner(int width, int height)
    {
        var screen = new Vector2(width, height);
        foreach (var (path, place) in Elements)
        {
            var box = ScreenBox(path, screen);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width && box.YMax <= height, $"{path} at {box} leaves the {width}x{height} screen");
            // Each of these four asks for the whole box to lie in its half, with Y growing
            // downwards. On an 800 wide screen a box from 300 to 420 is neither left nor right.
            var left = box.XMax <= width / 2f;
            var right = box.X >= width / 2f;
            var top = box.YMax <= height / 2f;
            var bottom = box.Y >= height / 2f;
            var centred = MathF.Abs(box.Center.X - width / 2f) < 1f;
            // Middle also keeps the box within the middle half of the height, 180 to 540 on a 720
            // high screen.
            var inPlace = place switch
            {
                Place.TopLeft => top && left,
                Place.TopRight => top && right,
                Place.TopEdge => top && centred,
                Place.Middle => centred && box.Y >= height / 4f && box.YMax <= height * 3 / 4f,
                Place.BottomLeft => bottom && left,
                _ => bottom && right,
            };
            Assert.True(inPlace, $"{path} at {box} is not at the {place} of the {width}x{height} screen");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_groups_of_elements_overlap(int width, int height)
    {
        var screen = new Vector2(width, height);
        var groups = new List<(string Name, Rect Box)>();
        foreach (var (path, place) in Elements)
        {
            var box = ScreenBox(path, screen);
            // The backdrops and the battery case hold the elements of their corner; an edge element holds its children.
            var name = place is Place.TopEdge or Place.Middle ? string.Join('/', path.Split('/', 3)[..2]) : path.StartsWith("TouchControls/") ? path : place.ToString();
            // Edge and middle elements go by the first two parts of their path, so
            // "HudCanvas/Frame Counter/Value" joins its parent. Each touch button stands alone,
            // and the rest share one group per corner. A group's box grows to enclose its members,
            // so gaps between them count as taken.
            var i = groups.FindIndex(g => g.Name == name);
            if (i < 0) groups.Add((name, box));
            else groups[i] = (name, Rect.FromMinMax(Vector2.Min(groups[i].Box.Min, box.Min), Vector2.Max(groups[i].Box.Max, box.Max)));
        }
        for (var a = 0; a < groups.Count; a++)
        for (var b = a + 1; b < groups.Count; b++)
            Assert.False(Overlap(groups[a].Box, groups[b].Box), $"{groups[a].Name} {groups[a].Box} and {groups[b].Name} {groups[b].Box} overlap at {width}x{height}");
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: one ending at 100 and
    /// one starting at 100 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_debug_overlay_text_keeps_clear_of_every_element(int width, int height)
    {
        var screen = new Vector2(width, height);
        var overlay = new DebugOverlay { Visible = true };
        // These frames add up to a little over half a second, enough for the overlay to show a
        // frame rate, which the next check confirms.
        for (var i = 0; i < 31; i++) overlay.CountFrame(1f / 60f, 12345);
        Assert.Contains("fps", overlay.Text);
        var text = overlay.TextBox(screen, _level.Engine.Font!);

        Assert.True(text.X >= 0 && text.Y >= 0 && text.XMax <= width && text.YMax <= height, $"the overlay at {text} leaves the screen");
        foreach (var (path, _) in Elements)
        {
            var box = ScreenBox(path, screen);
            Assert.False(Overlap(text, box), $"the overlay at {text} covers {path} at {box} at {width}x{height}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_world_keeps_the_level_height_and_widens_with_the_window(int width, int height)
    {
        var camera = _level.Find<Camera>("Main Camera");
        var view = camera.ViewFor(new Vector2(width, height));
        // The orthographic size is half the visible height in units, so a size of 5 in a 720 high
        // window gives 72 pixels per unit. The width has no part in it, so a wider window shows
        // more of the world.
        Assert.Equal(height / (2 * camera.OrthographicSize), view.PixelsPerUnit, 3);
    }

    [Fact]
    public void The_battery_shrinks_from_the_left_and_its_case_flashes_while_the_charge_is_low()
    {
        var fill = _level.Find<RectTransform>("HudCanvas/Battery/Fill");
        var case_ = _level.Find<Image>("HudCanvas/Battery/Case");
        // Taken before the charge is lowered, as the measure for the left edge and the width
        // below.
        var full = fill.Rect;
        var hero = _level.Find<Player>("Player");

        hero.SetHealth(hero.MaxHealth * 0.2f);
        var lowest = 1f;
        for (var i = 0; i < 40; i++)
        {
            _level.Run(1);
            // The flash comes and goes, so one sample could catch the case at its normal colour;
            // the lowest green over 40 frames shows whether it ever flashed.
            lowest = MathF.Min(lowest, case_.Color.G);
        }
        Assert.Equal(full.X, fill.Rect.X, 3);
        Assert.Equal(full.Width * hero.Health / hero.MaxHealth, fill.Rect.Width, 1); // the battery drains as he plays
        Assert.True(lowest < 0.5f, $"the case never flashed (green down to {lowest})");

        // A full charge has to end the flashing within three frames and bring the green back to 1.
        hero.SetHealth(hero.MaxHealth);
        _level.Run(3);
        Assert.Equal(1f, case_.Color.G, 3);
        Assert.DoesNotContain(_level.Log, line => line.Contains("Battery"));
    }
}
