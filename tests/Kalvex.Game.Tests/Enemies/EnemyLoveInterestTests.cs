/*
 * Tests the decoy's life in a small hand-built level: being grabbed and released, dying,
 * respawning, hiding, fading and being killed by a zone. Level lays the ground and AddDecoy builds
 * and starts a decoy on it, so each test owns its world and disposes it. Respawns go through the
 * first checkpoint, as they would for the hero. Most respawn tests move the decoy to Away first
 * and then look where it ends up: at Start the respawn reached it and sent it home, at Away it was
 * ignored or revived on the spot.
 */
using System.Numerics;
using Kalvex.Game.Enemies;
using Kalvex.Game.Movement;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>The decoy in a headless level: ground with its top at y = 0, checkpoints at x 0, 10, 20; frames of 0.1 s.</summary>
public class EnemyLoveInterestTests
{
    private const int Platforms = 9, Triggers = 12, Decoy = 15;
    /// <summary>
    /// Half the height of the 0.5 body, so the decoy rests exactly on the ground at y 0 and does
    /// not drop when the test starts.
    /// </summary>
    private static readonly Vector2 Start = new(4, .25f);
    private static readonly Vector2 Away = new(7, .25f);

    private static LevelWorld Level()
    {
        var level = new LevelWorld();
        var ground = new SceneObject("Ground") { Layer = Platforms };
        // The box is 1 high and centred at -0.5, which puts its top at y 0.
        ground.Transform.LocalPosition = new Vector3(0, -.5f, 0);
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(200, 1) });
        level.Engine.Scene.Add(ground);
        return level;
    }

    /// <summary>A 0.5 x 0.5 decoy resting at <see cref="Start"/> (or <paramref name="at"/>) with a sprite on a child, started.</summary>
    private static EnemyLoveInterest AddDecoy(LevelWorld level, Action<EnemyLoveInterest>? setup = null, Vector3? at = null)
    {
        var obj = new SceneObject("Decoy") { Layer = Decoy };
        obj.Transform.LocalPosition = at ?? new Vector3(Start, 0);
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(.5f, .5f) });
        // The larger trigger is the decoy's reach, separate from the solid body above; the kill
        // zone test relies on the two being told apart.
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(1, 1) });
        obj.AddComponent(new CharacterController2D_Simple
        {
            PlatformMask = LayerMask.FromLayer(Platforms),
            Gravity = -6,
            EnableStuckInsideAnObjectEvent = true,
        });
        var body = new SceneObject("Body");
        body.AddComponent<SpriteRenderer>();
        body.SetParent(obj, keepWorld: false);
        var decoy = new EnemyLoveInterest();
        // Options are set before the component joins the object and the scene, so they are in
        // place when the decoy starts; setting DisableRespawn afterwards could come too late to
        // keep it from registering.
        setup?.Invoke(decoy);
        obj.AddComponent(decoy);
        level.Engine.Scene.Add(obj);
        // One frame lets the components start before the test touches them.
        level.Run(1);
        return decoy;
    }

    private static SpriteRenderer Sprite(EnemyLoveInterest decoy) => decoy.SceneObject.Transform.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!;

    private static CharacterController2D_Simple Controller(EnemyLoveInterest decoy) => decoy.GetComponent<CharacterController2D_Simple>()!;

    private static Vector2 At(EnemyLoveInterest decoy) => new(decoy.Transform.Position.X, decoy.Transform.Position.Y);

    /// <summary>
    /// Spawning the hero at a checkpoint is what tells the registered listeners about a respawn, so
    /// a decoy reacts only if it has registered.
    /// </summary>
    private static void Respawn(LevelWorld level) => level.Checkpoints[0].SpawnPlayer(level.Hero);

    private static SceneObject Carrier(LevelWorld level, Vector2 at)
    {
        var carrier = level.Engine.Scene.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(at, 0);
        return carrier;
    }

    /// <summary>
    /// Compares x and y to four decimals; z is checked separately where it matters.
    /// </summary>
    private static void AssertAt(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, -.5f, 0f)]
    [InlineData(-2f, 3f, .5f)]
    public void A_grab_puts_it_on_the_carriers_origin_it_rides_along_and_a_release_leaves_it_where_the_carrier_is(float dx, float dy, float z)
    {
        using var level = Level();
        var carrierAt = new Vector2(6, 2);
        // The decoy starts off the carrier by the given offset, so the zero local x and y checked
        // below come from the grab and not from the placement.
        var decoy = AddDecoy(level, at: new Vector3(carrierAt.X + dx, carrierAt.Y + dy, z));
        var carrier = Carrier(level, carrierAt);

        Assert.True(decoy.Grab(carrier));
        Assert.Same(carrier, decoy.SceneObject.Parent);
        // The grab clears x and y but keeps the depth, so a z of 0.5 stays 0.5.
        Assert.Equal(new Vector3(0, 0, z), decoy.Transform.LocalPosition);
        Assert.True(Controller(decoy).controlledByParent);

        for (var frame = 1; frame <= 10; frame++)
        {
            // The carrier hangs in the air and moves 0.3 a frame, 3 units in ten frames. A decoy
            // still under its own gravity would sink below it.
            carrier.Transform.Position = new Vector3(carrierAt.X + frame * .3f, carrierAt.Y + 2, 0);
            level.Run(1);
            AssertAt(new Vector2(carrierAt.X + frame * .3f, carrierAt.Y + 2), At(decoy));
        }

        Assert.True(decoy.Release(carrier));
        Assert.Null(decoy.SceneObject.Parent);
        Assert.False(Controller(decoy).controlledByParent);
        // Checked before another frame runs, because once released the decoy starts to fall.
        Assert.Equal(new Vector3(carrierAt.X + 3, carrierAt.Y + 2, z), decoy.Transform.Position);
        level.Run(30);
        AssertAt(new Vector2(carrierAt.X + 3, .25f), At(decoy)); // fallen back to the ground

        var grab = level.Log.IndexOf("grab");
        Assert.True(grab >= 0);
        // The entry right after "grab" is the local position with two decimals, such as (0.00,
        // 0.00, 0.50) for a z of 0.5.
        Assert.Equal(FormattableString.Invariant($"(0.00, 0.00, {z:F2})"), level.Log[grab + 1]);
        Assert.Contains("release", level.Log.Skip(grab));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_decoy_stays_invisible_where_it_died_and_every_respawn_brings_it_back_there_or_at_its_start(bool atStart)
    {
        using var level = Level();
        var decoy = AddDecoy(level, d => d.RespawnInStartPostion = atStart);

        // Dying twice shows that one respawn does not use up the decoy's registration.
        for (var death = 0; death < 2; death++)
        {
            // Dying away from the start makes the two kinds of respawn end in different places.
            decoy.Transform.Position = new Vector3(Away, 0);
            decoy.Died();
            level.Run(10);
            Assert.True(decoy.IsDead);
            Assert.False(Sprite(decoy).Enabled);
            AssertAt(Away, At(decoy));

            Respawn(level);

            Assert.False(decoy.IsDead);
            Assert.True(Sprite(decoy).Enabled);
            AssertAt(atStart ? Start : Away, At(decoy));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_decoy_is_passed_over_by_respawns_until_it_is_revealed(bool dissolve)
    {
        using var level = Level();
        // With this set, a respawn that got through would move the decoy to Start, so finding it
        // still at Away proves it was passed over.
        var decoy = AddDecoy(level, d => d.RespawnInStartPostion = true);
        decoy.Transform.Position = new Vector3(Away, 0);
        decoy.Died();
        if (dissolve) decoy.Hide_Disulve(); else decoy.Hide();
        // Half a second, longer than the 0.3 s fade, so the dissolving case is fully hidden too.
        level.Run(5);

        Respawn(level);
        Assert.True(decoy.IsDead);
        Assert.False(Sprite(decoy).Enabled);
        AssertAt(Away, At(decoy));

        decoy.Reveal();
        // Revealing alone does not revive it; the next respawn does.
        Respawn(level);
        Assert.False(decoy.IsDead);
        AssertAt(Start, At(decoy));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fading_decoy_is_visible_and_switches_over_for_respawns_only_when_its_fade_ends(bool reveal)
    {
        using var level = Level();
        var decoy = AddDecoy(level, d => d.RespawnInStartPostion = true);
        // A reveal needs a decoy that is already hidden, while the other case starts from a
        // visible one.
        if (reveal) decoy.Hide();

        if (reveal) decoy.Reveal_Disulve(); else decoy.Hide_Disulve();
        level.Run(1); // two of the three tenths of a second have passed
        decoy.Transform.Position = new Vector3(Away, 0);
        Respawn(level);

        Assert.True(Sprite(decoy).Enabled);
        // Two thirds of the way through, a reveal has reached an alpha of 2/3 and a hide has
        // dropped to 1/3.
        Assert.Equal(reveal ? 2 / 3f : 1 / 3f, Sprite(decoy).Material.MainColor.A, 4);
        AssertAt(reveal ? Away : Start, At(decoy)); // hidden while revealing, shown while hiding

        level.Run(2); // the last step and the end
        // Put back at Away, since the previous respawn may have moved it to Start.
        decoy.Transform.Position = new Vector3(Away, 0);
        Respawn(level);

        Assert.Equal(reveal, Sprite(decoy).Enabled);
        Assert.Equal(reveal ? 1f : 0f, Sprite(decoy).Material.MainColor.A);
        // Disabled exactly when the hide has ended; a finished reveal leaves it enabled.
        Assert.Equal(!reveal, decoy.IsDisabled);
        AssertAt(reveal ? Start : Away, At(decoy));
    }

    [Fact]
    public void With_respawn_disabled_it_registers_nowhere_and_respawns_leave_it_as_it_is()
    {
        using var level = Level();
        var decoy = AddDecoy(level, d =>
        {
            d.DisableRespawn = true;
            d.RespawnInStartPostion = true;
        });
        decoy.Transform.Position = new Vector3(Away, 0);
        decoy.Died();

        Respawn(level);
        // Calling the handler directly gets round the missing registration, and even then the
        // option must keep the decoy dead.
        decoy.OnPlayerRespawnInThisCheckpoint(null!, null!);

        Assert.False(decoy.AssignObjectToListener());
        Assert.True(decoy.IsDead);
        AssertAt(Away, At(decoy));
    }

    [Fact]
    public void A_button_reaction_respawning_it_without_a_checkpoint_is_accepted()
    {
        using var level = Level();
        var decoy = AddDecoy(level, d => d.RespawnInStartPostion = true);
        decoy.Transform.Position = new Vector3(Away, 0);
        decoy.Died();

        // Both arguments are null, so the handler must not need a checkpoint or a player.
        decoy.OnPlayerRespawnInThisCheckpoint(null!, null!);

        Assert.False(decoy.IsDead);
        AssertAt(Start, At(decoy));
    }

    [Fact]
    public void Stuck_inside_solid_ground_it_goes_back_to_its_start()
    {
        using var level = Level();
        var decoy = AddDecoy(level, d => d.RespawnInStartPostion = true);
        var wall = new SceneObject("Wall") { Layer = Platforms };
        // The wall covers x 11 to 13 and y 0 to 2, so a decoy moved to its centre is wholly inside
        // it.
        wall.Transform.LocalPosition = new Vector3(12, 1, 0);
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
        level.Engine.Scene.Add(wall);

        decoy.Transform.Position = new Vector3(12, 1, 0);
        // The decoy has not died here: a single frame in which its controller finds it stuck must
        // be enough to send it back.
        level.Run(1);

        AssertAt(Start, At(decoy));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Carried_through_a_respawn_it_stays_with_its_carrier_unless_it_goes_back_to_its_start(bool atStart)
    {
        using var level = Level();
        var decoy = AddDecoy(level, d => d.RespawnInStartPostion = atStart);
        var carrier = Carrier(level, new Vector2(8, 2));
        decoy.Grab(carrier);

        Respawn(level);
        // The carrier moves only after the respawn, so a decoy at x 9 is still riding along and
        // was not merely left at 8.
        carrier.Transform.Position = new Vector3(9, 2, 0);
        level.Run(1);

        Assert.Equal(atStart ? null : carrier, decoy.SceneObject.Parent);
        Assert.Equal(!atStart, Controller(decoy).controlledByParent);
        AssertAt(atStart ? Start : new Vector2(9, 2), At(decoy));
    }

    [Fact]
    public void A_decoy_kill_zone_kills_a_decoy_whose_body_falls_into_it_and_again_one_revived_inside_it_but_not_the_hero()
    {
        using var level = Level();
        var zone = new SceneObject("DecoyKillZone") { Layer = Triggers };
        // The zone covers x 13 to 15 and y 0 to 2.
        zone.Transform.LocalPosition = new Vector3(14, 1, 0);
        zone.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2, 2) });
        zone.AddComponent<InstaKill_Dummy>();
        level.Engine.Scene.Add(zone);
        // Beside the zone, its reach area (1 wide) overlaps it and its body (0.5 wide) does not.
        var decoy = AddDecoy(level, at: new Vector3(15.4f, .25f, 0));
        // The hero stands in the middle of the zone throughout the wait, which must leave him
        // alive.
        level.Hero.Transform.Position = new Vector3(14, 1, 0);
        level.Run(3);
        Assert.False(decoy.IsDead);

        // Well above the zone, so the decoy enters it by falling and not by being placed inside.
        decoy.Transform.Position = new Vector3(14, 4, 0);
        level.Run(6);
        Assert.True(decoy.IsDead);
        Assert.False(Sprite(decoy).Enabled);

        // The decoy has no start option here, so it revives where it died, inside the zone.
        Respawn(level);
        Assert.False(decoy.IsDead);
        // The respawn was the hero's too, so he is put back into the zone for the final check.
        level.Hero.Transform.Position = new Vector3(14, 1, 0);
        level.Run(1);
        // It never left the zone, so the kill cannot depend on a fresh entry after the revival.
        Assert.True(decoy.IsDead);
        Assert.False(level.Hero.IsDead);
    }
}
