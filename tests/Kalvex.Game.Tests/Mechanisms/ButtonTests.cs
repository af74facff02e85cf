/*
 * Presses buttons with the hero, a shot or an unrelated object and watches the events, the
 * animator and the click sound. Each test builds its own LevelWorld, creates a button at At,
 * subscribes to its events and runs a frame before pressing. The single-use tests then respawn the
 * hero at chosen checkpoints to see when the button works again, which depends on where it is
 * registered at that moment.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using static Kalvex.Game.Tests.Mechanisms.Switches;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>Who presses a button, what a press plays, and how single use ends on a respawn.</summary>
public class ButtonTests
{
    private static readonly Vector2 At = new(5, 0);

    /// <summary>
    /// Attribute arguments must be constants, so the theory names its presser by this enum and
    /// PresserIn creates or fetches the object once a level exists.
    /// </summary>
    public enum Presser { Hero, Shot, Stranger }

    private static SceneObject PresserIn(LevelWorld level, Presser presser) => presser switch
    {
        Presser.Hero => level.Hero.SceneObject,
        Presser.Shot => Shot(level.Scene),
        _ => Stranger(level.Scene),
    };

    [Theory]
    [InlineData(true, Presser.Hero, true)]
    [InlineData(true, Presser.Shot, false)]
    [InlineData(false, Presser.Hero, false)]
    [InlineData(false, Presser.Shot, true)]
    [InlineData(false, Presser.Stranger, false)]
    [InlineData(true, Presser.Stranger, false)]
    public void TheHeroPressesAPlayerButtonAndOnlyShotsPressTheOthers(bool byPlayer, Presser presser, bool pressed)
    {
        using var level = new LevelWorld();
        var button = Switches.Button(level.Scene, "Button", At, byPlayer);
        var presses = new List<string>();
        button.ButtonPressed += c => presses.Add(c.SceneObject.Name);
        var releases = 0;
        button.ButtonReleased += _ => releases++;
        var who = PresserIn(level, presser);
        level.Run(1);

        level.PressWith(who, button);
        // A refused press must leave the list empty; an accepted one must be announced once, with
        // the presser as its argument.
        Assert.Equal(pressed ? [who.Name] : [], presses);
        // Anything that leaves is announced.
        Assert.Equal(1, releases);
        Assert.Equal(pressed, button.GetComponent<Animator>()!.IsInState(0, "Button_Click"));
    }

    [Fact]
    public void APressIsAnnouncedBeforeTheClickSoundIsSpawned()
    {
        using var level = new LevelWorld();
        // Never added to the scene, so a root named "Click" can only be the copy that a press
        // spawned. Its source has no clip, so the clip found on the copy must come from
        // ClickSound.
        var sound = new SceneObject("Click");
        sound.AddComponent<AudioSource>();
        var clip = new AudioClip("click", .1f);
        var button = Switches.Button(level.Scene, "Button", At, byPlayer: true, b =>
        {
            b.sfxAudioSource = sound.GetComponent<AudioSource>();
            b.ClickSound = clip;
        });
        // Starts at -1 so that an event that never fires cannot pass for one heard with 0 clicks.
        var clicksWhenHeard = -1;
        button.ButtonPressed += _ => clicksWhenHeard = Clicks(level);
        level.Run(1);

        level.PressWith(level.Hero.SceneObject, button);
        Assert.Equal(0, clicksWhenHeard);
        var copy = level.Scene.Roots.Single(o => o.Name == "Click");
        Assert.Same(clip, copy.GetComponent<AudioSource>()!.Clip);
        Assert.Equal(new Vector3(At, 0), copy.Transform.Position);
    }

    private static int Clicks(LevelWorld level) => level.Scene.Roots.Count(o => o.Name == "Click");

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void ASingleUseButtonWorksAgainAfterARespawnAtItsCheckpointUnlessRespawnIsOff(bool disableRespawn, int pressesAfterRespawn)
    {
        using var level = new LevelWorld();
        var button = Switches.Button(level.Scene, "Button", At, byPlayer: true, b =>
        {
            b.OneUseButton = true;
            b.DisableRespawn = disableRespawn;
            b.RespawnCheckpoint = level.Checkpoints[1];
        });
        var presses = 0;
        button.ButtonPressed += _ => presses++;
        var animator = button.GetComponent<Animator>()!;
        level.Run(1);

        level.PressWith(level.Hero.SceneObject, button);
        // Already used, so this press must not count.
        level.PressWith(level.Hero.SceneObject, button);
        Assert.Equal(1, presses);
        Assert.True(animator.IsInState(0, "Button_Click_and_Disabled"));

        // Registered on start with its own checkpoint, not the current one.
        level.Checkpoints[0].SpawnPlayer(level.Hero);
        level.PressWith(level.Hero.SceneObject, button);
        // The respawn at checkpoint 0 must not reset a button that belongs to checkpoint 1.
        Assert.Equal(1, presses);

        level.Checkpoints[1].SpawnPlayer(level.Hero);
        Assert.Equal(!disableRespawn, animator.IsInState(0, "Button_Idle"));
        level.PressWith(level.Hero.SceneObject, button);
        // Either 1 + 1, when the respawn at checkpoint 1 made the button usable again, or still 1
        // when respawn is off.
        Assert.Equal(pressesAfterRespawn, presses);
    }

    [Fact]
    public void AButtonRegistersAgainAtItsNextPressAfterARespawn()
    {
        using var level = new LevelWorld();
        // No checkpoint of its own is set, so the respawns use checkpoint 0, which the hero has
        // not moved on from.
        var button = Switches.Button(level.Scene, "Button", At, byPlayer: true, b => b.OneUseButton = true);
        var presses = 0;
        button.ButtonPressed += _ => presses++;
        level.Run(1);

        level.PressWith(level.Hero.SceneObject, button);
        level.Checkpoints[0].SpawnPlayer(level.Hero);
        level.PressWith(level.Hero.SceneObject, button);
        level.Checkpoints[0].SpawnPlayer(level.Hero);
        level.PressWith(level.Hero.SceneObject, button);
        // The second press registered it again; otherwise the second respawn would have left it used.
        Assert.Equal(3, presses);
    }
}
