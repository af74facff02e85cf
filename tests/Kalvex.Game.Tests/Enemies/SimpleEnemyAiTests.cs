/*
 * Runs the shipped walker in an arena of its own and checks how it patrols, when it fires, what
 * its death leaves and scores, and how respawning, hiding, fading and pausing change that. Walker
 * spawns it, Target puts a box on the hero's layer in front of it, and ShotsOf picks out its live
 * shots. Tests that need a fixed distance or place set its speed to zero. xUnit makes a new
 * instance of the class for each test case, so each has a fresh arena.
 */
using Kalvex.Tests;
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Level;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;
using Kalvex.Game.Tests.Presentation;
using static Kalvex.Game.Tests.Enemies.EnemyArena;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The shipped walker on a floor of its own: its patrol, its shot, its death and its return.</summary>
public sealed class SimpleEnemyAiTests : IDisposable
{
    /// <summary>
    /// Serves as half the height too: Start adds it to the floor's top so that the walker stands on
    /// the floor.
    /// </summary>
    private const float HalfWidth = .375f;
    private static readonly Vector2 Start = new(206, FloorTop + HalfWidth);

    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Without a position it spawns at Start; a null scale is passed on as it is.
    /// </summary>
    private SimpleEnemyAi Walker(Vector2? at = null, Vector3? scale = null) =>
        _arena.Spawn("Walker", at ?? Start, scale).GetComponent<SimpleEnemyAi>()!;

    private float X(SimpleEnemyAi walker) => walker.Transform.Position.X;

    /// <summary>The walker's own shots in the scene.</summary>
    private List<SimpleProjectile> ShotsOf(SimpleEnemyAi walker) =>
        _arena.All<SimpleProjectile>().FindAll(s => s.Owner == walker.SceneObject && !s.SceneObject.IsInPool && !s.SceneObject.IsDestroying);

    /// <summary>A solid box on the hero's layer standing for him, its near face <paramref name="ahead"/> units left of the walker's middle.</summary>
    private SceneObject Target(SimpleEnemyAi walker, float ahead, float above = 0) =>
        _arena.Box("Stand-in", new Vector2(X(walker) - ahead - .5f, walker.Transform.Position.Y + above), Vector2.One, PlayerLayer);

    [Theory]
    [InlineData(3f)]
    [InlineData(.5f)]
    public void It_walks_left_first_and_turns_once_at_each_wall_without_passing_it_or_shaking(float wallHeight)
    {
        // Start lies midway, four units from either face.
        const float leftFace = 202, rightFace = 210;
        _arena.Wall(leftFace, -1, wallHeight);
        _arena.Wall(rightFace, 1, wallHeight);
        var walker = Walker();
        var speed = walker.Speed;
        Assert.True(speed > 0, "the shipped walker walks");

        var xs = new List<float>();
        var directions = new List<float>();
        // Long enough for the walk to the left wall, across to the right one and part of the way back.
        var frames = _arena.Frames((206 - leftFace + (rightFace - leftFace) + 2) / speed);
        // The frames cover 4 + 8 + 2 = 14 units: to the left wall, across, and two units back.
        for (var i = 0; i < frames; i++)
        {
            _arena.Run();
            xs.Add(X(walker));
            directions.Add(walker.Direction.X);
            // The sprite is mirrored by the sign of its X scale: 1 faces left, -1 right. Checking
            // it each frame ties the flip to the very frame of the turn.
            Assert.Equal(walker.Direction.X < 0 ? 1f : -1f, walker.Transform.LocalScale.X);
            // The middle stays half a width off both faces, between 202.375 and 209.625, give or
            // take a thousandth.
            Assert.InRange(xs[^1], leftFace + HalfWidth - .001f, rightFace - HalfWidth + .001f);
        }

        Assert.True(xs[0] < Start.X, "its first step goes left");
        var turns = new List<int>();
        // Collects the index of each frame whose direction differs from the frame before.
        for (var i = 1; i < frames; i++)
            if (directions[i] != directions[i - 1]) turns.Add(i);
        // Shaking at a wall would flip the direction again and push the count over two.
        Assert.Equal(2, turns.Count);
        // Each turn comes when the walker reached the wall, and the walk between them never goes back.
        Assert.Equal(leftFace + HalfWidth, xs[turns[0]], 2);
        Assert.Equal(rightFace - HalfWidth, xs[turns[1]], 2);
        // Starting two frames after the turn leaves out the step right after it; from there on
        // each frame must gain ground.
        for (var i = turns[0] + 2; i < turns[1]; i++) Assert.True(xs[i] > xs[i - 1], $"frame {i}: moving right without a stop");
        for (var i = turns[1] + 2; i < frames; i++) Assert.True(xs[i] < xs[i - 1], $"frame {i}: moving left without a stop");
        // Between the turns the middle travels 8 - .75 = 7.25 units; at sixty frames a second the
        // count may be two frames off.
        Assert.Equal((rightFace - leftFace - 2 * HalfWidth) / speed * 60f, turns[1] - turns[0], 2f);
    }

    /// <summary>
    /// Each row gives the distance to the box's near face, its height above the walker's middle,
    /// and whether a shot is due. The box is one unit high, so at 1.5 above it begins a full unit
    /// over the walker's middle. At -3 it stands two to three units to the right, while the walker
    /// faces left.
    /// </summary>
    public static TheoryData<float, float, bool> Lines => new()
    {
        { 9.5f, 0f, true },    // in line, within ten units
        { 10.5f, 0f, false },  // in line, too far
        { 3f, 1.5f, false },   // near, but above its line
        { 3f, -1.5f, false },  // near, but below its line
        { -3f, 0f, false },    // behind it
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void It_shoots_along_its_way_only_at_the_hero_within_ten_units_on_its_line(float ahead, float above, bool shoots)
    {
        var walker = Walker();
        // Standing still keeps the distance as the row gives it; at 9.5 or 10.5 a few steps could
        // change the answer.
        walker.Speed = 0;
        Target(walker, ahead, above);

        _arena.Run(2);

        var shots = ShotsOf(walker);
        Assert.Equal(shoots ? 1 : 0, shots.Count);
        if (shoots) Assert.Equal(new Vector2(-1, 0), shots[0].Direction);
    }

    [Fact]
    public void Its_timer_runs_out_unseen_and_it_fires_in_the_first_frame_the_hero_is_in_line_then_once_each_fire_rate()
    {
        var sounds = new StartedClips();
        _arena.Level.Engine.Audio.Device = sounds;
        // Counts sounds started, so a shot that has since left the scene still counts.
        int Fired() => sounds.Names.Count(name => name == "sfx_walker_shot");
        var walker = Walker();
        walker.Speed = 0;
        // Three seconds without a target: the timer may run out, but nothing is fired.
        _arena.Run(_arena.Frames(3));
        Assert.Empty(ShotsOf(walker));

        Target(walker, 4);
        // One frame only, so the shot cannot have waited for a timer started by the hero's
        // appearance.
        _arena.Run();
        Assert.Single(ShotsOf(walker));

        // Both ends of the interval are taken from the sound, so a delay between shot and sound
        // cancels out.
        _arena.RunUntil(() => Fired() == 1, 2, "the shot is heard");
        var waited = _arena.RunUntil(() => Fired() == 2, 200, "the next shot");
        // One frame either way allows for rounding the fire rate to whole frames.
        Assert.InRange(waited, _arena.Frames(walker.FireRate) - 1, _arena.Frames(walker.FireRate) + 1);
    }

    /// <summary>
    /// The ways to die that the test tells apart: a shot owned by the hero, the same kind of shot
    /// owned by another object, and damage dealt directly by an explosion.
    /// </summary>
    public enum Killer { HerosShot, AnotherEnemysShot, Explosion }

    /// <summary>
    /// The second row shows that a walker worth nothing raises no text even for the hero's shot.
    /// </summary>
    [Theory]
    [InlineData(Killer.HerosShot, 25, 25, "+25")]
    [InlineData(Killer.HerosShot, 0, 0, null)]
    [InlineData(Killer.AnotherEnemysShot, 25, 0, null)]
    [InlineData(Killer.Explosion, 25, 0, null)]
    public void Any_hit_kills_it_where_it_leaves_its_wreck_and_only_the_heros_shot_scores_with_a_rising_text(Killer killer, int worth, int scored, string? text)
    {
        var walker = Walker();
        walker.Speed = 0;
        walker.PointsToGivePlayer = worth;
        _arena.Run();
        // The score is compared with this earlier value, so the test does not depend on where it
        // starts.
        var before = Kalvex.Game.Level.GameManager.Instance.Points;
        // The walker stands still, so its wreck must lie at exactly this place.
        var at = walker.Transform.Position;

        switch (killer)
        {
            case Killer.HerosShot:
                // This shot and the other enemy's share template, start and direction; only the
                // owner differs, so the owner alone decides the score.
                _arena.Shot("PlayerShot", new Vector2(at.X + 2, at.Y), new Vector2(-1, 0), _arena.Hero.SceneObject);
                break;
            case Killer.AnotherEnemysShot:
                _arena.Shot("PlayerShot", new Vector2(at.X + 2, at.Y), new Vector2(-1, 0), _arena.Stranger("Robot"));
                break;
            case Killer.Explosion:
                walker.TakeDamage(40, _arena.Spawn("Explosion", new Vector2(at.X, at.Y)));
                break;
        }
        _arena.RunUntil(() => !walker.SceneObject.ActiveSelf, 30, "the walker dies");

        Assert.Equal(before + scored, Kalvex.Game.Level.GameManager.Instance.Points);
        var wrecks = _arena.Scene.Roots.Where(r => r.Name == "WalkerWreck").ToList();
        Assert.Single(wrecks);
        Assert.Equal(at, wrecks[0].Transform.Position);
        var texts = _arena.Scene.Roots.Where(r => r.Name == "FloatingText").Select(r => r.GetComponent<WorldText>()!.Text);
        // A null text expects no floating text at all; otherwise there must be exactly one, with
        // these words.
        Assert.Equal(text == null ? [] : new[] { text }, texts);
    }

    [Fact]
    public void After_a_respawn_it_walks_again_from_its_start_facing_left_with_a_unit_scale()
    {
        // The wall is 1.5 units left of the spawn point, so the walker soon turns.
        _arena.Wall(206.5f, -1);
        var walker = Walker(new Vector2(208, Start.Y), new Vector3(1.5f, 1.5f, 1));
        _arena.RunUntil(() => walker.Direction.X > 0, 240, "the walker turns at the wall");
        // Ten more frames take it off the wall while it faces right, so that position, direction
        // and scale all differ from what the respawn must give.
        _arena.Run(10);
        walker.TakeDamage(1, _arena.Hero.SceneObject);
        Assert.False(walker.SceneObject.ActiveSelf);

        _arena.DieAndRespawn();

        Assert.True(walker.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(208, Start.Y, 0), walker.Transform.Position);
        // The scale comes back as one, not as the 1.5 it was spawned with.
        Assert.Equal(Vector3.One, walker.Transform.LocalScale);
        Assert.Equal(new Vector2(-1, 0), walker.Direction);
        _arena.Run(3);
        Assert.True(walker.Transform.Position.X < 208, "it walks left again");
    }

    [Fact]
    public void One_that_does_not_respawn_stays_dead_and_registers_nowhere()
    {
        var walker = Walker();
        walker.DisableRespawn = true;
        _arena.Run();
        // The hero is put onto the walker, a touch that would otherwise register it with the
        // checkpoint.
        _arena.Hero.Transform.Position = walker.Transform.Position;
        _arena.Run(2);
        walker.TakeDamage(1, _arena.Hero.SceneObject);

        // Removing serves as the question here: false means the walker was not on the first
        // checkpoint's list.
        Assert.False(_arena.Manager.RemoveListenerFromCheckPointList(0, walker));
        _arena.DieAndRespawn();
        Assert.False(walker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_hero_touching_it_registers_it_with_the_current_checkpoint_unless_it_is_hidden()
    {
        var walker = Walker();
        walker.Speed = 0;
        _arena.Run();
        Assert.False(_arena.Manager.RemoveListenerFromCheckPointList(0, walker), "not registered before the touch");

        walker.Hide();
        _arena.Hero.Transform.Position = walker.Transform.Position;
        _arena.Run(2);
        Assert.False(_arena.Manager.RemoveListenerFromCheckPointList(0, walker), "a hidden walker does not register");

        walker.Reveal();
        // The hero leaves and comes back so that a new touch begins after the reveal.
        _arena.Hero.Transform.Position = new Vector3(150, 5, 0);
        _arena.Run(2);
        _arena.Hero.Transform.Position = walker.Transform.Position;
        _arena.Run(2);
        Assert.True(_arena.Manager.RemoveListenerFromCheckPointList(0, walker));
    }

    [Fact]
    public void Hidden_it_neither_walks_shoots_nor_dies_and_a_reveal_lets_it_go_on()
    {
        var walker = Walker();
        // Five units ahead is within range, so only the hiding keeps the walker from firing.
        Target(walker, 5);
        walker.Hide();
        var x = X(walker);

        _arena.Run(30);
        walker.TakeDamage(1, _arena.Hero.SceneObject);

        Assert.Equal(x, X(walker));
        Assert.Empty(ShotsOf(walker));
        // Hiding turns off the renderer but leaves the object active, and the damage has not
        // killed it.
        Assert.True(walker.SceneObject.ActiveSelf);
        Assert.False(walker.GetComponent<SpriteRenderer>()!.Enabled);

        walker.Reveal();
        // Two frames are enough for both a step and the first shot, since the target is still
        // there.
        _arena.Run(2);
        Assert.True(X(walker) < x);
        Assert.Single(ShotsOf(walker));
    }

    [Fact]
    public void It_walks_through_its_fade_out_then_stops_and_a_fade_in_shows_it_at_once_but_lets_it_act_only_at_the_end()
    {
        var walker = Walker();
        var renderer = walker.GetComponent<SpriteRenderer>()!;
        _arena.Run();

        walker.Hide_Disulve();
        var x = X(walker);
        // Half-way values of the alpha at this point show a gradual fade, not a switch.
        _arena.Run(_arena.Frames(.15f));
        Assert.True(X(walker) < x, "it walks on while it fades");
        Assert.InRange(renderer.Material.MainColor.A, .3f, .7f);
        _arena.RunUntil(() => walker.IsDisabled, 30, "the fade out ends");
        Assert.False(renderer.Enabled);
        // Taken anew, because the walker moved on during the rest of the fade.
        x = X(walker);
        _arena.Run(10);
        Assert.Equal(x, X(walker));

        walker.Reveal_Disulve();
        // The renderer is on at once, while IsDisabled holds the walker in place until the fade in
        // ends.
        Assert.True(renderer.Enabled);
        _arena.Run(_arena.Frames(.15f));
        Assert.True(walker.IsDisabled, "still out until the fade in ends");
        Assert.Equal(x, X(walker));
        _arena.RunUntil(() => !walker.IsDisabled, 30, "the fade in ends");
        Assert.Equal(1f, renderer.Material.MainColor.A);
    }

    [Fact]
    public void While_the_level_is_paused_it_neither_walks_nor_counts_down_its_shot()
    {
        var walker = Walker();
        _arena.Run();
        // Paused before the target appears, so no shot can have been fired earlier.
        _arena.Manager.pause();
        var x = X(walker);
        Target(walker, 4);

        _arena.Run(30);

        Assert.Equal(x, X(walker));
        Assert.Empty(ShotsOf(walker));
        _arena.Manager.ReturnToGame();
        // The same target is met within two frames of going on, which shows that only the pause
        // held the shot back.
        _arena.Run(2);
        Assert.Single(ShotsOf(walker));
    }

    [Fact]
    public void A_walker_pacing_and_shooting_costs_no_allocation_a_frame()
    {
        _arena.Wall(201, -1);
        _arena.Wall(211, 1);
        var walker = Walker();
        // The box's near face is at x 200, so the walker has it in range only while facing left
        // and within ten units.
        _arena.Box("Stand-in", new Vector2(199.5f, Start.Y), Vector2.One, PlayerLayer);
        // Eight seconds of pacing and firing come first, so that one-time allocations are over
        // before the measuring.
        _arena.Run(_arena.Frames(8));

        Assert.Equal(0, Allocations.Fewest(() => _arena.Run(240)));
        // Still between the walls, so the measured frames were an ordinary patrol.
        Assert.True(X(walker) > 201 && X(walker) < 211);
    }
}
