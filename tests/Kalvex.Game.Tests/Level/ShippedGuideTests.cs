/*
 * Checks which key hints the guides of the first two levels show, and when. Each test loads its
 * level, moves the hero to the spot that wakes a guide where one is needed, and compares the text
 * that ShownHints builds from the guide's row. Awake tells whether a guide at the scene's root is
 * switched on yet.
 */
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Level;

/// <summary>The guides the first two levels place: shown at the start, or woken where the hero needs them.</summary>
public sealed class ShippedGuideTests : IDisposable
{
    /// <summary>
    /// Each test sets this first, since the levels differ; Dispose relies on it.
    /// </summary>
    private ShippedScene _level = null!;

    public void Dispose() => _level.Dispose();

    /// <summary>The guide's shown hints as "label: key picture", once it is fully in.</summary>
    private string ShownHints(string guide)
    {
        var row = _level.Scene.Find(guide + "/Row")!.GetComponent<UserGuide>()!;
        _level.RunUntil(() => row.IsActive, 200, $"{guide} is shown");
        var hints = new List<string>();
        for (var i = 0; i < row.Transform.ChildCount; i++)
        {
            var hint = row.Transform.GetChild(i).SceneObject;
            // Hints that are switched off or still fading stay children of the row, so they are
            // passed over here.
            if (!hint.ActiveSelf || hint.GetComponent<CanvasGroup>()!.Alpha < 1f) continue;
            // The picture is taken by position: it has to stay the hint's second child, while the
            // label is found by its type.
            var key = hint.Transform.GetChild(1).SceneObject.GetComponent<Image>()!;
            hints.Add($"{hint.GetComponentInChildren<Text>()!.Value}: {key.Sprite?.Name}");
        }
        return string.Join(", ", hints);
    }

    private void PutHeroAt(float x, float y)
    {
        _level.Find<Player>("Player").Transform.Position = new Vector3(x, y, 0);
        _level.Run(10);
    }

    private bool Awake(string guide)
    {
        // Walking the roots finds a sleeping guide too, and a missing one throws instead of
        // passing for asleep.
        foreach (var root in _level.Scene.Roots)
            if (root.Name == guide) return root.ActiveSelf;
        throw new InvalidOperationException($"no {guide} in the scene");
    }

    [Fact]
    public void Level_one_shows_running_jumping_and_firing_at_the_start_and_holding_the_jump_before_the_long_jump()
    {
        _level = new ShippedScene("scn_Level_01");
        Assert.Equal("Run: key_arrow_right, Jump: key_x, Fire: key_z", ShownHints("UserGuide"));

        Assert.False(Awake("Long Jump Guide"));
        PutHeroAt(113.5f, 5f);
        Assert.Equal("Hold to jump higher: key_x", ShownHints("Long Jump Guide"));
    }

    [Fact]
    public void A_key_rebound_in_the_menus_shows_in_the_guide_when_the_level_is_loaded_again()
    {
        _level = new ShippedScene("scn_Level_01");
        Assert.Equal("Run: key_arrow_right, Jump: key_x, Fire: key_z", ShownHints("UserGuide"));
        Assert.True(MyInputManager.Instance.SaveAllNewButtons(new() { ["JumpK"] = "Space", ["FireK"] = "LeftControl" }));
        _level.Run(10);
        // The running level keeps the old pictures; only the reload below brings the new keys in.
        Assert.Equal("Run: key_arrow_right, Jump: key_x, Fire: key_z", ShownHints("UserGuide"));

        Assert.True(_level.Engine.LoadSceneNow("scn_Level_01"));
        Assert.Equal("Run: key_arrow_right, Jump: key_space, Fire: key_ctrl", ShownHints("UserGuide"));
    }

    [Fact]
    public void Level_two_shows_how_to_fire_once_the_blaster_is_taken()
    {
        _level = new ShippedScene("scn_Level_02");
        // Five seconds without input leave the guide asleep, so time alone does not wake it.
        _level.Run(300);
        Assert.False(Awake("Blaster Guide"));

        PutHeroAt(103.5f, 3.5f);
        Assert.Equal("Fire: key_z", ShownHints("Blaster Guide"));
        Assert.True(_level.Find<Player>("Player").IsAbleToShoot);
    }
}
