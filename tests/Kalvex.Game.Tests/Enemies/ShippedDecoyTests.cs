/*
 * Plays level 1 with key presses on a simulated device and checks the decoy as the hero picks it
 * up, carries it, drops it, loses it in a kill zone or dies with it. The constructor spawns the
 * decoy and lets everything settle, so each test starts with the hero to its left and the decoy on
 * the floor. Most tests then call WalkRightInReach before Press(DownArrow), which picks the decoy
 * up when it is free and puts it down when it is carried. Being carried shows as the decoy's
 * parent being the hero, and heights are judged by the bottom of its solid box.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Movement;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>
/// The shipped decoy on level 1's flat start (its floor at y = 3), carried and put down by the
/// shipped hero, frame by frame at the game's 60 frames a second.
/// </summary>
public sealed class ShippedDecoyTests : IDisposable
{
    private const float Floor = 3f;
    private const float Tolerance = 1e-4f;

    private readonly ShippedScene _level = new("scn_Level_01");
    private readonly Player _hero;
    private readonly EnemyLoveInterest _decoy;
    private readonly BoxCollider2D _box;
    /// <summary>
    /// Half a unit above the floor, so the decoy first has to come down; its X is also where it
    /// must return after a death.
    /// </summary>
    private readonly Vector2 _start = new(6.5f, 3.5f);

    public ShippedDecoyTests()
    {
        _hero = _level.Find<Player>("Player");
        var template = ShippedContent.Shared.GetTemplate("Decoy")!;
        var decoy = _level.Scene.Spawn(template, new Vector3(_start, 0));
        _decoy = decoy.GetComponent<EnemyLoveInterest>()!;
        _box = SolidBox(decoy);
        _level.Run(30); // the cover opens, the hero settles at the first checkpoint and the decoy on the floor
    }

    public void Dispose() => _level.Dispose();

    private static BoxCollider2D SolidBox(SceneObject decoy)
    {
        var boxes = new List<BoxCollider2D>();
        decoy.GetComponents(boxes);
        // Single throws unless exactly one box is solid, so the trigger boxes can't be measured by
        // mistake.
        return boxes.Single(b => !b.IsTrigger);
    }

    private Vector2 Hero => new(_hero.Transform.Position.X, _hero.Transform.Position.Y);

    private Vector2 Decoy => new(_decoy.Transform.Position.X, _decoy.Transform.Position.Y);

    private CharacterController2D_Simple Controller => _decoy.GetComponent<CharacterController2D_Simple>()!;

    /// <summary>The key goes down in one frame and up in the next.</summary>
    private void Press(KeyCode key)
    {
        _level.Device.Hold(key);
        _level.Run(1);
        _level.Device.Release(key);
        _level.Run(1);
    }

    /// <summary>
    /// Stops the hero once he is past 5.7, which is .8 short of the decoy's start, then gives him
    /// 20 frames to come to rest. It counts on the decoy being at its start and the hero to the
    /// left of it.
    /// </summary>
    private void WalkRightInReach()
    {
        _level.Device.Hold(KeyCode.RightArrow);
        _level.RunUntil(() => Hero.X > _start.X - .8f, 60, "the hero walks up to the decoy");
        _level.Device.Release(KeyCode.RightArrow);
        _level.Run(20);
    }

    /// <summary>
    /// After a release: each frame the box stays out of the floor and never rises again once down;
    /// it lands within <paramref name="frames"/> and then stays exactly where it landed.
    /// </summary>
    private void AssertSettlesOnTheFloor(int frames)
    {
        // The height before the first step, so that the first frame too is checked for a rise.
        var last = _box.Bounds.Y;
        var landedIn = -1;
        // Watches 60 frames beyond the limit, so even a landing in the last allowed frame is
        // followed by a second of checks that it stays put.
        for (var frame = 1; frame <= frames + 60; frame++)
        {
            _level.Run(1);
            var bottom = _box.Bounds.Y;
            Assert.True(bottom >= Floor - Tolerance, $"frame {frame}: the decoy sank to {bottom}");
            if (landedIn < 0 && MathF.Abs(bottom - Floor) < Tolerance) landedIn = frame;
            if (landedIn > 0)
            {
                // The landing frame itself is left out, because the decoy may still have come down
                // during it.
                if (frame > landedIn) Assert.True(MathF.Abs(bottom - last) < 1e-5f, $"frame {frame}: the landed decoy moved from {last} to {bottom}");
                Assert.Equal(Floor, bottom, Tolerance);
                Assert.NotNull(Controller.StandingOn);
            }
            else Assert.True(bottom < last + Tolerance, $"frame {frame}: the decoy rose from {last} to {bottom}");
            last = bottom;
        }
        // The limit is enforced here and not in the loop; a decoy that never landed still has -1
        // and fails too.
        Assert.InRange(landedIn, 1, frames);
    }

    [Fact]
    public void It_rests_on_the_floor_without_moving()
    {
        Assert.Equal(Floor, _box.Bounds.Y, Tolerance);
        var resting = _decoy.Transform.Position;
        for (var frame = 0; frame < 60; frame++)
        {
            _level.Run(1);
            // Compared without a tolerance, so even the slightest jitter at rest fails.
            Assert.Equal(resting, _decoy.Transform.Position);
        }
    }

    [Fact]
    public void Carried_it_sits_on_the_heros_middle_every_frame_as_he_walks_turns_and_jumps_and_put_down_it_lands_on_the_floor()
    {
        WalkRightInReach();
        Press(KeyCode.DownArrow);
        Assert.Same(_hero.SceneObject, _decoy.SceneObject.Parent);
        Assert.Equal(Hero, Decoy);

        var moves = new (KeyCode Key, int Frames)[] { (KeyCode.RightArrow, 30), (KeyCode.LeftArrow, 40), (KeyCode.X, 12) };
        foreach (var (key, frames) in moves)
        {
            _level.Device.Hold(key);
            for (var frame = 0; frame < frames; frame++)
            {
                _level.Run(1);
                // Checked after every single frame, so a decoy that trails the hero by one frame
                // fails as soon as he moves.
                Assert.Equal(Hero, Decoy);
                Assert.True(Controller.controlledByParent);
            }
            _level.Device.Release(key);
        }
        // He must be back near his walking height and have ground under him; height alone could
        // also match while he is still falling.
        _level.RunUntil(() => MathF.Abs(Hero.Y - _start.Y) < .1f && _hero.StandOn != null, 120, "the hero lands");
        _level.Run(10);

        // Taken before the press, which itself runs two frames, so the decoy must come down
        // straight below the point of release.
        var releasedAt = Hero.X;
        Press(KeyCode.DownArrow);
        Assert.Null(_decoy.SceneObject.Parent);
        Assert.False(Controller.controlledByParent);
        AssertSettlesOnTheFloor(frames: 2);
        Assert.Equal(releasedAt, Decoy.X, 3);
    }

    [Fact]
    public void Let_go_at_the_top_of_a_jump_it_sinks_at_its_own_speed_and_lands_without_a_bounce()
    {
        WalkRightInReach();
        Press(KeyCode.DownArrow);
        _level.Device.Hold(KeyCode.X);
        _level.RunUntil(() => Hero.Y > Floor + 2f, 60, "the hero rises two units");
        _level.Device.Release(KeyCode.X);

        Press(KeyCode.DownArrow);
        var height = _box.Bounds.Y - Floor;
        // Gravity is negative here, so this is the positive distance sunk in one frame at 60
        // frames a second.
        var sink = -Controller.Gravity / 60f;
        var before = _box.Bounds.Y;
        _level.Run(1);
        // One frame must cover exactly that distance, which rules out both a speed that builds up
        // and any upward speed kept from the hero's jump.
        Assert.Equal(before - sink, _box.Bounds.Y, Tolerance);
        // The height was measured before the frame just run, so the rounded-up count is an ample
        // limit: a height of 1 with a sink of 0.3 would allow 4 frames.
        AssertSettlesOnTheFloor(frames: (int)MathF.Ceiling(height / sink));
    }

    [Fact]
    public void Put_down_it_can_be_picked_up_again_at_once()
    {
        WalkRightInReach();
        Press(KeyCode.DownArrow);
        // The second press puts the decoy down, and the third one, a few frames later, must take
        // it up again without the hero stepping away.
        Press(KeyCode.DownArrow);
        _level.Run(5);

        Press(KeyCode.DownArrow);

        Assert.Same(_hero.SceneObject, _decoy.SceneObject.Parent);
        Assert.Equal(Hero, Decoy);
    }

    [Fact]
    public void Carried_into_a_decoy_kill_zone_it_vanishes_and_the_hero_walks_on_unharmed()
    {
        // The zone lies to the right of the decoy's start at 6.5, so the hero has to carry the
        // decoy through it to get past 11.
        var zone = _level.Scene.Spawn(ShippedContent.Shared.GetTemplate("DecoyKillZone")!, new Vector3(9, 3.5f, 0));
        WalkRightInReach();
        Press(KeyCode.DownArrow);

        _level.Device.Hold(KeyCode.RightArrow);
        _level.RunUntil(() => Hero.X > zone.Transform.Position.X + 2, 120, "the hero walks through the zone");
        _level.Device.Release(KeyCode.RightArrow);

        Assert.True(_decoy.IsDead);
        Assert.All(Renderers(), r => Assert.False(r.Enabled));
        Assert.False(_hero.IsDead);
        // The dead decoy is hidden but stays attached, so it still moves along with the hero.
        Assert.Equal(Hero, Decoy);
    }

    [Fact]
    public void A_death_while_carrying_it_sends_it_back_to_its_start_free_and_whole_where_the_hero_can_pick_it_up_again()
    {
        WalkRightInReach();
        Press(KeyCode.DownArrow);
        // The decoy dies before the hero does, so the respawn has to undo both its death and its
        // being carried.
        _decoy.Died();
        LevelManager.Instance!.KillPlayer();
        // The death has to be seen first; without this wait the next condition could hold at once,
        // before the hero has died at all.
        _level.RunUntil(() => _hero.IsDead, 10, "the hero dies");
        _level.RunUntil(() => !_hero.IsDead, 180, "the hero respawns");
        // Gives the decoy time to drop from its start to the floor before its height is checked.
        _level.Run(30);

        Assert.Null(_decoy.SceneObject.Parent);
        Assert.False(_decoy.IsDead);
        Assert.All(Renderers(), r => Assert.True(r.Enabled));
        Assert.Equal(_start.X, Decoy.X, Tolerance);
        Assert.Equal(Floor, _box.Bounds.Y, Tolerance);

        // He knows it was taken from him: his first press picks it up.
        WalkRightInReach();
        Press(KeyCode.DownArrow);
        Assert.Same(_hero.SceneObject, _decoy.SceneObject.Parent);
    }

    private List<Renderer> Renderers()
    {
        var renderers = new List<Renderer>();
        _decoy.SceneObject.GetComponentsInChildren(renderers);
        return renderers;
    }
}
