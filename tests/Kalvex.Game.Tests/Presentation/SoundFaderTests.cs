/*
 * Steps a sound fader frame by frame and compares the music's volume with exact values. A fader is
 * started either by a call from code or by a collider entering its trigger, acts once, and refuses
 * the kind of start it isn't set up for. The engine and the music source are shared by the
 * helpers, while each test builds its own fader. Frame length, fade time and volumes belong
 * together: changing one changes the expected lists.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Presentation;

public class SoundFaderTests : IDisposable
{
    // Binary fractions keep the interpolated volumes exact.
    private const float Frame = .125f;

    private readonly Engine _engine = new();
    private readonly AudioSource _music;

    public SoundFaderTests()
    {
        _music = _engine.Scene.CreateObject("Music").AddComponent<AudioSource>();
        // A minute of music is far longer than any test here, so a source that has stopped was
        // stopped by the fader and not by the clip's end.
        _music.Clip = new AudioClip("theme", 60f);
        _engine.Frame(Frame);
    }

    /// <summary>Unloading the scene takes the level manager with it, so no later test sees its pause.</summary>
    public void Dispose() => _engine.NewScene("Empty");

    /// <summary>
    /// The trigger box sits at the origin, where the tests place their crate. The frame at the end
    /// lets the fader start up before it is used.
    /// </summary>
    private SoundFader Fader(SoundFader.FadeBy by, SoundFader.Fade fade = SoundFader.Fade.FadeOut, float fadeTime = .5f, float lastVolume = 1f)
    {
        var obj = new SceneObject("Fader");
        obj.AddComponent(new BoxCollider2D { IsTrigger = true });
        var fader = new SoundFader { SoundSource = _music, FadeTime = fadeTime, LastVolume = lastVolume, FadeType = fade, _FadeBy = by };
        obj.AddComponent(fader);
        _engine.Scene.Add(obj);
        _engine.Frame(Frame);
        return fader;
    }

    private List<float> VolumesOver(int frames)
    {
        // The volume before the first frame is included, so a call for n frames returns n + 1
        // values.
        var volumes = new List<float> { _music.Volume };
        for (var i = 0; i < frames; i++)
        {
            _engine.Frame(Frame);
            volumes.Add(_music.Volume);
        }
        return volumes;
    }

    /// <summary>
    /// A fade of .5 s takes four frames of .125 s. From 1 to 0 that is .25 a frame: .75, .5, .25,
    /// and the fourth frame leaves .25 as it is. From 0 to .8 the step is .2, so the volume rests
    /// at .6.
    /// </summary>
    [Theory]
    [InlineData(SoundFader.Fade.FadeOut, 1f, .8f, new[] { 1f, .75f, .5f, .25f, .25f }, false)]
    [InlineData(SoundFader.Fade.FadeInOut, 1f, .8f, new[] { 1f, .75f, .5f, .25f, .25f }, true)]
    [InlineData(SoundFader.Fade.FadeIn, 0f, .8f, new[] { 0f, .2f, .4f, .6f, .6f }, true)]
    [InlineData(SoundFader.Fade.FadeIn, .5f, 1f, new[] { .5f, .625f, .75f, .875f, .875f }, true)]
    public void TheFadeStopsOneStepShortOfItsTargetAndOnlyFadeOutStops(SoundFader.Fade fade, float startVolume, float lastVolume, float[] volumes, bool playingAfter)
    {
        _music.Volume = startVolume;
        // A fade in is given a silent source, so finding it playing afterwards shows that the
        // fader started it.
        if (fade != SoundFader.Fade.FadeIn) _music.Play();
        var fader = Fader(SoundFader.FadeBy.Code, fade, fadeTime: .5f, lastVolume: lastVolume);
        // The fade ignores the level's pause.
        _engine.Scene.CreateObject("Level").AddComponent<LevelManager>().pause();

        Assert.True(fader.FadeByCode());
        Assert.Equal(volumes, VolumesOver(volumes.Length - 1));
        Assert.Equal(playingAfter, _music.IsPlaying);
    }

    [Fact]
    public void AnyColliderEnteringStartsATriggerFaderOnce()
    {
        _music.Play();
        var fader = Fader(SoundFader.FadeBy.TriggerEvent);
        Assert.False(fader.FadeByCode());
        VolumesOver(3);
        Assert.Equal(1f, _music.Volume);

        // A crate on the default layer is enough; it need not be the hero.
        var crate = _engine.Scene.CreateObject("Crate");
        // The crate begins ten units away and gets a frame there, so that moving it to the origin
        // counts as entering.
        crate.Transform.LocalPosition = new Vector3(10, 0, 0);
        crate.AddComponent<BoxCollider2D>();
        _engine.Frame(Frame);
        crate.Transform.LocalPosition = Vector3.Zero;
        VolumesOver(6);
        Assert.False(_music.IsPlaying);

        // Volume and playback are restored so that a second fade would be visible. Leaving and
        // entering again must change neither.
        _music.Volume = 1f;
        _music.Play();
        crate.Transform.LocalPosition = new Vector3(10, 0, 0);
        VolumesOver(2);
        crate.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, VolumesOver(3));
        Assert.True(_music.IsPlaying);
    }

    [Fact]
    public void ACodeFaderActsOnlyOnceAndIgnoresTriggers()
    {
        _music.Play();
        var fader = Fader(SoundFader.FadeBy.Code);
        var crate = _engine.Scene.CreateObject("Crate");
        crate.AddComponent<BoxCollider2D>();
        // This crate overlaps the trigger from the start, and three frames of contact leave the
        // volume at 1.
        VolumesOver(3);
        Assert.Equal(1f, _music.Volume);

        Assert.True(fader.FadeByCode());
        // The second call comes before any frame has run, so the fader must be used up by the call
        // itself and not by the end of the fade.
        Assert.False(fader.FadeByCode());
    }

    [Fact]
    public void AFaderWithoutASourceSaysSoAndNeverActs()
    {
        var log = _engine.Log.Capture();
        var fader = new SoundFader { _FadeBy = SoundFader.FadeBy.Code };
        _engine.Scene.CreateObject("Silent").AddComponent(fader);
        _engine.Frame(Frame);
        Assert.Equal(new[] { "Silent please set the SoundSource" }, log);
        Assert.False(fader.FadeByCode());
    }
}
