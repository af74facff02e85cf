/*
 * Works the resolution list and the sound sample list through key presses, checking how an open
 * list scrolls and when a picked sound plays. OpenPanel clicks through the options to a settings
 * panel in a keyboard world, so that a control is already selected there; the tests then move to
 * the drop-down, open it with Return and read the scroll position or the sample's audio source.
 */
using Kalvex.Game.Input;
using Kalvex.Game.Menus;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Menus;

/// <summary>The main menu's drop-down lists, opened and worked by keys as a player does.</summary>
public class MenuListTests
{
    private const string Options = "MenuCanvas/Options/Frame/";
    private const string SoundRow = "SoundSettingsPanel/Panel/Sample/";

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static MainMenuWorld OpenPanel(string button)
    {
        var menu = new MainMenuWorld(input: InputType.Keyboard);
        foreach (var path in new[] { "MenuCanvas/Main/Options", Options + button })
        {
            menu.Find<Button>(path).Click();
            menu.Settle();
        }
        return menu;
    }

    private static void Press(MainMenuWorld menu, KeyCode key, int times = 1)
    {
        for (var i = 0; i < times; i++) menu.Press(key);
    }

    /// <summary>
    /// Works only while a list is open, since it looks the open list up in the scene by name.
    /// </summary>
    private static ScrollRect OpenList(MainMenuWorld menu) =>
        menu.World.Scene.Find("Dropdown List")!.GetComponentInChildren<ScrollRect>()!;

    private static int IndexAmongSiblings(Kalvex.Platform.Transform row)
    {
        var parent = row.Parent!;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == row) return i;
        return -1;
    }

    public static TheoryData<string, KeyCode[], string> Lists => new()
    {
        // the panel, the keys that select its drop-down, the drop-down
        { "Display", [], "DisplaySettingsPanel/Panel/Resolution" },
        { "Sound", [KeyCode.UpArrow], SoundRow + "Dropdown" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void An_open_list_glides_to_the_row_the_keys_move_to_the_first_at_the_top_and_the_last_at_the_bottom(string panel, KeyCode[] toDropdown, string dropdown)
    {
        using var menu = OpenPanel(panel);
        foreach (var key in toDropdown) menu.Press(key);
        Assert.Equal(dropdown, menu.Selected);
        menu.Press(KeyCode.Return);
        var view = OpenList(menu);
        var rows = menu.Find<Dropdown>(dropdown).Options.Count;
        Assert.True(view.VisibleFraction < 1, "the list is longer than its view");

        // As many moves down as there are rows is enough to reach the last from any row; the two
        // moves up then test a row in between.
        foreach (var (moves, key) in new[] { (rows, KeyCode.DownArrow), (2, KeyCode.UpArrow) })
        {
            Press(menu, key, moves);
            var row = menu.World.Scene.FindObjectOfType<EventSystem>()!.Selected!;
            var index = IndexAmongSiblings(row.Transform);
            // Gives the glide a second to finish, since the view does not jump to the row.
            menu.World.Run(MainMenuWorld.Second);

            // The position is 1 at the top and 0 at the bottom. With 10 rows, index 9 gives 0 and
            // index 7 gives about 0.22.
            Assert.Equal(1f - index / (float)(rows - 1), view.VerticalNormalizedPosition, 2);
        }
    }

    [Fact]
    public void A_sound_picked_from_the_sound_panels_list_plays_through_the_effects_volume_and_Play_plays_it_again()
    {
        using var menu = OpenPanel("Sound");
        var sample = menu.Find<AudioSource>("SoundSettingsPanel/Sounds/Sample");
        menu.Press(KeyCode.UpArrow);
        menu.Press(KeyCode.Return);
        // Moving through the open list must not play anything; only the Return below, which picks
        // the row, does.
        Press(menu, KeyCode.DownArrow, 3);
        Assert.Equal(0, sample.Starts);

        menu.Press(KeyCode.Return);

        Assert.Equal(("sfx_explosion", 1), (sample.Clip!.Name, sample.Starts));
        Assert.Equal("MainMixer/SoundEffects", sample.OutputAudioMixerGroup!.Name);
        Assert.Equal("Explosion", menu.Find<Text>(SoundRow + "Dropdown/Caption").Value);
        menu.Press(KeyCode.RightArrow);
        Assert.Equal(SoundRow + "Play", menu.Selected);
        menu.Press(KeyCode.Return);
        Assert.Equal(("sfx_explosion", 2), (sample.Clip.Name, sample.Starts));
    }
}
