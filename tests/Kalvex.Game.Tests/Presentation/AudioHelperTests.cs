/*
 * Checks two sound components on a bare engine stepped by hand: one swaps the clip of an audio
 * source by index, the other removes its object once the sound has played. The swap tests share an
 * engine, a source and a captured log, built anew for each test. The removal tests build their own
 * engine, because their results depend on counting frames of .1 s against the clip's length.
 * Pooled objects must return to their pool instead of being destroyed, and must then be ready for
 * another round.
 */
using System.Numerics;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Tests.Presentation;

public class ChangeAudioSourceClipTests
{
    private static readonly AudioClip Calm = new("calm", 30f);
    private static readonly AudioClip Battle = new("battle", 30f);

    private readonly Engine _engine = new();
    private readonly List<string> _log;
    private readonly AudioSource _source;

    public ChangeAudioSourceClipTests()
    {
        // Capture begins before any component is added, so messages written at start-up are in the
        // list.
        _log = _engine.Log.Capture();
        _source = _engine.Scene.CreateObject("Music").AddComponent<AudioSource>();
    }

    /// <summary>
    /// Builds the component with its fields set before it enters the scene, then runs one frame so
    /// that its start-up checks have happened. The null in the middle of the list is deliberate:
    /// index 1 is in range but holds no clip.
    /// </summary>
    private ChangeAudioSourceClip Changer(bool withSource = true, bool withList = true)
    {
        var changer = new ChangeAudioSourceClip
        {
            _AudioSource = withSource ? _source : null,
            NewClips = withList ? new List<AudioClip?> { Calm, null, Battle } : null,
        };
        var obj = new SceneObject("Music Switch");
        obj.AddComponent(changer);
        _engine.Scene.Add(obj);
        _engine.Frame(.1f);
        return changer;
    }

    [Fact]
    public void ChangeClipPlaysTheClipAtTheIndex()
    {
        var changer = Changer();
        // The return value, the clip and the playing state are checked together, since a swap that
        // leaves the source silent would be a failure too.
        Assert.True(changer.ChangeClip(2));
        Assert.Same(Battle, _source.Clip);
        Assert.True(_source.IsPlaying);

        // A UI control passes the index through a named message.
        changer.SceneObject.SendMessage(nameof(ChangeAudioSourceClip.ChangeClip), 0);
        Assert.Same(Calm, _source.Clip);
    }

    [Theory]
    [InlineData(3, true, true, 0)] // the list's length
    [InlineData(-1, true, true, 0)]
    [InlineData(1, true, true, 0)] // an empty entry
    [InlineData(0, false, true, 0)]
    [InlineData(0, true, false, 0)]
    [InlineData(0, true, true, 1)] // not driven by code
    public void ChangeClipRefusesWithoutAClipOrASource(int index, bool withSource, bool withList, int changeBy)
    {
        var changer = Changer(withSource, withList);
        changer._ChangeBy = (ChangeAudioSourceClip.ChangeBy)changeBy;
        Assert.False(changer.ChangeClip(index));
        // A refusal must leave the source untouched, not merely return false.
        Assert.Null(_source.Clip);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void StartNamesTheMissingParts()
    {
        Changer(withSource: false, withList: false);
        // The exact list also proves that neither message is written twice and that the source is
        // reported first.
        Assert.Equal(new[] { "Music Switch please set the _AudioSource", "Music Switch please set the NewClip" }, _log);
    }
}

public class DestroyAudioSourceTests
{
    [Fact]
    public void TheObjectGoesOnlyAfterItsSoundHasPlayed()
    {
        var engine = new Engine();
        var obj = engine.Scene.CreateObject("Sfx");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("hit", .25f);
        obj.AddComponent<DestroyAudioSource>();

        // Waiting: a source that never starts stays.
        for (var i = 0; i < 50; i++) engine.Frame(.1f);
        Assert.False(obj.IsDestroyed);

        source.Play();
        engine.Frame(.1f);
        // Two frames cover .2 s of the .25 s clip, so the object must still be there; the third
        // reaches .3 s.
        engine.Frame(.1f);
        Assert.False(obj.IsDestroyed);
        // The clip ends in the third frame, and the object goes with it.
        engine.Frame(.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ASoundFromAPoolGoesBackThereAndTakenAgainWaitsToBePlayedOnceMore()
    {
        var engine = new Engine();
        var template = new SceneObject("Sfx");
        template.AddComponent(new AudioSource { Clip = new AudioClip("hit", .25f) });
        template.AddComponent<DestroyAudioSource>();
        var obj = engine.Scene.Pools.Take(template, Vector3.Zero, Quaternion.Identity);
        obj.GetComponent<AudioSource>()!.Play();
        // Three frames outlast the .25 s clip and the fourth is spare. The pair below then tells a
        // return to the pool from a destruction.
        for (var i = 0; i < 4; i++) engine.Frame(.1f);
        Assert.Equal((true, false), (obj.IsInPool, obj.IsDestroyed));

        var again = engine.Scene.Pools.Take(template, Vector3.Zero, Quaternion.Identity);
        // Getting the same object back matters: whatever the component remembered from its first
        // round would otherwise send it back to the pool before it was played.
        Assert.Same(obj, again);
        // Not played yet: it stays in use however long its taker waits.
        for (var i = 0; i < 5; i++) engine.Frame(.1f);
        Assert.False(again.IsInPool);
        again.GetComponent<AudioSource>()!.Play();
        for (var i = 0; i < 4; i++) engine.Frame(.1f);
        Assert.True(again.IsInPool);
    }

    /// <summary>Spawns a copy of its sound template in its first frame and plays it at once.</summary>
    private sealed class Caller : Component
    {
        public SceneObject? Sound;
        public SceneObject? Copy;

        protected override void OnUpdate()
        {
            // Without the check on Copy a new sound would be spawned in every frame, and the test
            // would follow only the latest.
            if (Copy != null || Sound == null) return;
            Copy = SceneObject.Scene!.Spawn(Sound);
            Copy.GetComponent<AudioSource>()!.Play();
        }
    }

    [Fact]
    public void ASoundShorterThanAFramePlayedByACopySpawnedMidFrameStillGoes()
    {
        var engine = new Engine();
        var template = new SceneObject("Blip");
        // At .001 s the clip is over well inside one .1 s frame, so looking once a frame for a
        // playing source could miss it altogether.
        template.AddComponent(new AudioSource { Clip = new AudioClip("blip", .001f) });
        template.AddComponent<DestroyAudioSource>();
        var caller = engine.Scene.CreateObject("Caller").AddComponent<Caller>();
        caller.Sound = template;

        for (var i = 0; i < 4; i++) engine.Frame(.1f);

        Assert.NotNull(caller.Copy);
        Assert.True(caller.Copy.IsDestroyed);
    }
}
