using Kalvex.Tests;
using Kalvex.Game.Input;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Application;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// The shipped guide ("Run", "Jump", "Fire": shown 1 s after it starts, faded in over 1 s, a
/// lit hint kept 0.5 s and faded over 1 s) beside the shipped picture list, on frames of 1/8 s so
/// that times add up exactly. A guide placed between frames starts in the next one.
/// </summary>
public sealed class UserGuideTests : IDisposable
{
    private const float Frame = 1f / 8f;
    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    private readonly GameWorld _world = new(Frame, withDataFolder: true, content: ShippedContent.Shared);
    private UserGuide _guide = null!;

    public UserGuideTests() => _world.Engine.Application.OperatingSystem = OperatingSystemFamily.Linux;

    public void Dispose() => _world.Dispose();

    /// <summary>Places the picture list (unless left out) and a guide, which <paramref name="setUp"/> may change before it starts.</summary>
    private UserGuide Place(Action<UserGuide>? setUp = null, bool withPictures = true)
    {
        if (withPictures) _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("ButtonImageList")!);
        var canvas = _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("UserGuide")!);
        _guide = canvas.Transform.Find("Row")!.SceneObject.GetComponent<UserGuide>()!;
        setUp?.Invoke(_guide);
        return _guide;
    }

    private SceneObject Hint(string name) => _guide.Transform.Find(name)!.SceneObject;
    private CanvasGroup Group(string name) => Hint(name).GetComponent<CanvasGroup>()!;
    private Text Label(string name) => Hint(name).GetComponentInChildren<Text>(includeInactive: true)!;
    private Image Picture(string name, int index) => Hint(name).Transform.GetChild(index + 1).SceneObject.GetComponent<Image>()!;
    private UserTrigger Trigger(string name) => Hint(name).GetComponent<UserTrigger>()!;

    private static readonly string[] Hints = ["Run", "Jump", "Fire"];

    /// <summary>Each hint as "-" (hidden) or its alpha, then "*" while lit.</summary>
    private string Row()
    {
        var parts = new List<string>();
        foreach (var name in Hints)
            parts.Add(!Hint(name).ActiveSelf ? "-" : Group(name).Alpha.ToString("0.###") + (Label(name).Color == Yellow ? "*" : ""));
        return string.Join(" ", parts);
    }

    /// <summary>The row after each of the next frames, one line each.</summary>
    private string Rows(int frames, Action<int>? before = null)
    {
        var lines = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            before?.Invoke(i);
            _world.Run(1);
            lines.Add(Row());
        }
        return string.Join(" | ", lines);
    }

    private void RunUntilActive() => _world.RunUntil(() => _guide.IsActive, 40, "the guide is active");

    [Fact]
    public void The_row_stays_hidden_for_its_delay_then_fades_in_over_its_fading_time_and_then_reacts()
    {
        Place();

        // Seven frames of 1/8 s stay under the second; the eighth reaches it and begins the fade-in.
        Assert.Equal(string.Join(" | ", Enumerable.Repeat("- - -", 7)), Rows(7));
        Assert.Equal(
            "0.125 0.125 0.125 | 0.25 0.25 0.25 | 0.375 0.375 0.375 | 0.5 0.5 0.5 | 0.625 0.625 0.625 | 0.75 0.75 0.75 | 0.875 0.875 0.875 | 1 1 1",
            Rows(8));
        Assert.False(_guide.IsActive);
        _world.Run(1);
        Assert.True(_guide.IsActive);
    }

    [Fact]
    public void A_control_held_before_the_guide_is_active_does_nothing_and_the_next_frame_once_it_is_lights_the_hint()
    {
        Place();
        _world.Device.Hold(KeyCode.RightArrow);

        // Held all through the fade-in; the keyboard is in use, yet the hints keep their hidden start.
        Assert.Equal("- - -", Rows(7).Split(" | ")[^1]);
        Assert.Equal(InputType.Keyboard, MyInputManager.Instance._InputType);
        RunUntilActive();
        Assert.Equal("1 1 1", Row());

        _world.Run(1);
        Assert.Equal(Yellow, Label("Run").Color);
        Assert.Equal(White, Label("Jump").Color);
    }

    public static TheoryData<float, string> FadeOuts => new()
    {
        // StartToFadeTime, Run's alpha after the lighting frame and each of the next frames
        { 0f, "0.875* 0.75* 0.625* 0.5* 0.375* 0.25* 0.125* 0* -" },
        { 0.5f, "1* 1* 1* 1* 0.875* 0.75* 0.625* 0.5* 0.375* 0.25* 0.125* 0* -" },
    };

    [Theory]
    [MemberData(nameof(FadeOuts))]
    public void A_lit_hint_waits_its_start_to_fade_time_fades_over_the_fading_time_and_goes_while_the_others_stay(float startToFade, string expected)
    {
        Place(guide => guide.StartToFadeTime = startToFade);
        RunUntilActive();
        var frames = expected.Split(' ').Length;

        var rows = Rows(frames, before: i =>
        {
            if (i == 0) _world.Device.Tap(KeyCode.RightArrow);
        }).Split(" | ");

        Assert.Equal(expected, string.Join(" ", rows.Select(row => row.Split(' ')[0])));
        Assert.All(rows, row => Assert.EndsWith(" 1 1", row));
        Assert.False(Hint("Run").ActiveSelf);
    }

    [Fact]
    public void Of_two_hints_watching_the_same_action_only_the_first_reacts_and_the_other_stays_shown()
    {
        Place(_ =>
        {
            Trigger("Fire").ShootTrigger = false;
            Trigger("Fire").JumpTrigger = true;
        });
        RunUntilActive();

        _world.Device.Hold(KeyCode.X);
        _world.Run(30);

        Assert.False(Hint("Jump").ActiveSelf);
        Assert.True(Hint("Fire").ActiveSelf);
        Assert.Equal(1f, Group("Fire").Alpha);
        Assert.Equal(White, Label("Fire").Color);
    }

    [Theory]
    [InlineData(KeyCode.X, KeyCode.Z)]
    [InlineData(KeyCode.Z, KeyCode.X)]
    public void A_hint_watching_two_actions_reacts_to_the_first_used_once(KeyCode first, KeyCode second)
    {
        Place(_ => Trigger("Jump").ShootTrigger = true);
        Trigger("Fire").DisableTrigger = true;
        RunUntilActive();

        var jump = Rows(13, before: i =>
        {
            if (i == 0) _world.Device.Tap(first);
            if (i == 3) _world.Device.Hold(second);
        }).Split(" | ").Select(row => row.Split(' ')[1]);

        // One fade from the first press: the second action neither starts it again nor holds it.
        Assert.Equal("1* 1* 1* 1* 0.875* 0.75* 0.625* 0.5* 0.375* 0.25* 0.125* 0* -", string.Join(" ", jump));
        Assert.True(Hint("Fire").ActiveSelf);
    }

    [Fact]
    public void A_disabled_trigger_watches_nothing()
    {
        Place();
        Trigger("Run").DisableTrigger = true;
        RunUntilActive();
        _world.Device.Hold(KeyCode.RightArrow);
        _world.Run(20);
        Assert.Equal("1 1 1", Row());
    }

    [Fact]
    public void A_guide_the_scene_shows_waits_for_CodeTrigger_and_Reset_takes_it_back_to_its_hidden_normal_start()
    {
        Place(guide => guide._ActivatedBy = UserGuide.ActivatedBy.ExternalCode);
        _world.Run(40);
        Assert.Equal("- - -", Row());

        _guide.CodeTrigger();
        _world.Run(3);
        _guide.CodeTrigger(); // a second call does not start the fade-in again
        Assert.Equal("0.5 0.5 0.5", Row());
        RunUntilActive();
        _world.Device.Tap(KeyCode.RightArrow);
        _world.Run(2);
        Assert.Equal("1* 1 1", Row());

        _guide.Reset();
        Assert.Equal("- - -", Row());
        Assert.Equal(White, Label("Run").Color);
        Assert.False(_guide.IsActive);
        _world.Run(40);
        Assert.Equal("- - -", Row());

        // Shown again, the whole row, and the hint done before reacts anew.
        _guide.CodeTrigger();
        RunUntilActive();
        Assert.Equal("1 1 1", Row());
        _world.Device.Tap(KeyCode.RightArrow);
        _world.Run(2);
        Assert.Equal("1* 1 1", Row());
    }

    [Fact]
    public void A_timed_guide_ignores_CodeTrigger_and_Reset()
    {
        Place();
        _world.Run(2);
        _guide.CodeTrigger();
        _world.Run(1);
        Assert.Equal("- - -", Row());
        RunUntilActive();
        _guide.Reset();
        _world.Run(1);
        Assert.Equal("1 1 1", Row());
        Assert.True(_guide.IsActive);
    }

    /// <summary>The hint's key and pad pictures by sprite name ("none" for no picture), as shown once the row is in.</summary>
    private string Pictures(string hint) =>
        $"{Picture(hint, 0).Sprite?.Name ?? "none"} {Picture(hint, 1).Sprite?.Name ?? "none"}";

    public static TheoryData<OperatingSystemFamily, bool, string, string, string> Glyphs => new()
    {
        // system, pad connected, Run, Jump, Fire: the key's picture, then the pad's
        { OperatingSystemFamily.Windows, true, "key_arrow_right xbox360_left_stick_right", "key_x xbox360_a", "key_z xbox360_lt" },
        // Linux's pad driver gives the shipped fire axis, 9Axis, no picture.
        { OperatingSystemFamily.Linux, true, "key_arrow_right xbox360_left_stick_right", "key_x xbox360_a", "key_z none" },
        // No pad: no pad pictures from the list; walking's stick is taken directly.
        { OperatingSystemFamily.Windows, false, "key_arrow_right xbox360_left_stick_right", "key_x none", "key_z none" },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Each_hint_shows_the_pictures_of_the_controls_bound_to_its_action(OperatingSystemFamily system, bool pad, string run, string jump, string fire)
    {
        _world.Engine.Application.OperatingSystem = system;
        if (pad) _world.Device.SetJoystickName(0, "Controller (XBOX 360 For Windows)");
        Place();
        RunUntilActive();

        Assert.Equal([run, jump, fire], Hints.Select(Pictures));
    }

    [Fact]
    public void A_picture_keeps_its_width_and_takes_its_height_from_the_glyph_and_a_missing_one_draws_nothing()
    {
        _world.Engine.Application.OperatingSystem = OperatingSystemFamily.Windows;
        _world.Device.SetJoystickName(0, "Controller (XBOX 360 For Windows)");
        MyInputManager.Instance.SaveAllNewButtons(new() { ["JumpK"] = "Space", ["FireC"] = "JoystickButton15" });
        Place();
        RunUntilActive();

        // The space bar's cap is 52 x 18 pixels, the left trigger 18 x 22 on an image 36 units wide.
        var space = Picture("Jump", 0).GetComponent<RectTransform>()!.Rect;
        Assert.Equal(36f, space.Width);
        Assert.Equal(36f * 18f / 52f, space.Height, 1e-3f);
        var fire = Picture("Fire", 1);
        Assert.Null(fire.Sprite);
        Assert.Equal(0f, fire.Color.A);
    }

    [Fact]
    public void After_a_rebinding_a_guide_that_starts_anew_shows_the_new_keys_and_one_already_started_keeps_its_own()
    {
        _world.Engine.Application.OperatingSystem = OperatingSystemFamily.Linux;
        _world.Device.SetJoystickName(0, "Controller (XBOX 360 For Windows)");
        var before = Place();
        RunUntilActive();

        Assert.True(MyInputManager.Instance.SaveAllNewButtons(new() { ["JumpK"] = "A", ["JumpC"] = "3Axis", ["MoveRight"] = "RightCommand" }));
        _world.Run(5);
        Assert.Equal("key_x xbox360_a", Pictures("Jump"));

        _world.Scene.Destroy(before.SceneObject.Parent!);
        Place();
        RunUntilActive();
        Assert.Equal("key_a xbox360_lt", Pictures("Jump"));
        // A key of two names shows the cap filed under the name the bindings write.
        Assert.Equal("key_command xbox360_left_stick_right", Pictures("Run"));

        // The new key is also the one the hint watches.
        _world.Device.Tap(KeyCode.A);
        _world.Run(2);
        Assert.Equal(Yellow, Label("Jump").Color);
    }

    [Fact]
    public void Without_a_picture_list_each_hint_says_so_once_and_the_guide_still_works()
    {
        Place(withPictures: false);
        RunUntilActive();
        Assert.Equal(3, _world.Log.Count(line => line == "You need to add a buttonImageList"));
        Assert.All(Hints, name => Assert.Null(Picture(name, 0).Sprite));

        _world.Device.Tap(KeyCode.Z);
        _world.Run(2);
        Assert.Equal(Yellow, Label("Fire").Color);
    }

    [Fact]
    public void The_mouse_counts_as_the_keyboard_and_a_pad_in_use_brings_the_pad_pictures()
    {
        _world.Device.SetJoystickName(0, "Controller (XBOX 360 For Windows)");
        Place();
        RunUntilActive();
        Assert.Equal(InputType.Mouse, MyInputManager.Instance._InputType);
        Assert.All(Hints, name => Assert.True(Picture(name, 0).Enabled && !Picture(name, 1).Enabled, name));

        _world.Device.Tap(KeyCode.JoystickButton3);
        _world.Run(2);
        Assert.Equal(InputType.Gamepad, MyInputManager.Instance._InputType);
        Assert.All(Hints, name => Assert.True(!Picture(name, 0).Enabled && Picture(name, 1).Enabled, name));
        Assert.Equal("1 1 1", Row());
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, "1* 1 1")]
    [InlineData(KeyCode.X, "1 1* 1")]
    [InlineData(KeyCode.Z, "1 1 1*")]
    [InlineData(KeyCode.JoystickButton0, "1 1* 1")]
    [InlineData(KeyCode.LeftArrow, "1 1 1")]
    public void Each_shipped_hint_lights_for_its_own_control(KeyCode key, string lit)
    {
        Place();
        RunUntilActive();
        _world.Device.Tap(key);
        _world.Run(1);
        Assert.Equal(lit, Row());
    }

    [Fact]
    public void A_pad_pushed_fully_lights_the_hints_of_its_axes()
    {
        Place();
        RunUntilActive();
        _world.Device.SetAxis(0, 1, 1f);  // the left stick fully right: Horizontal
        _world.Device.SetAxis(0, 10, 1f); // the right trigger fully pulled: 10Axis, bound to fire
        _world.Run(1);
        Assert.Equal("1* 1 1*", Row());
    }

    [Fact]
    public void A_shown_guide_with_a_control_held_allocates_nothing_per_frame()
    {
        Place();
        RunUntilActive();
        _world.Device.Hold(KeyCode.RightArrow);
        _world.Run(30);

        Assert.Equal(0, Allocations.Fewest(() => _world.Run(60)));
    }
}
