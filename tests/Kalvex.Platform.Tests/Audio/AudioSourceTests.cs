using Kalvex.Platform.Audio;

namespace Kalvex.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const float FrameTime = 0.25f;

    private readonly Engine _engine = new();
    private readonly RecordingAudioDevice _device = new();
    private readonly AudioSource _source;
    private readonly AudioClip _second = new("beep", 1f);

    public AudioSourceTests()
    {
        _engine.Audio.Device = _device;
        _source = _engine.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        _source.Clip = _second;
    }

    private List<bool> PlayingOverFrames(int frames)
    {
        var seen = new List<bool>();
        for (var i = 0; i < frames; i++)
        {
            _engine.Frame(FrameTime);
            seen.Add(_source.IsPlaying);
        }
        return seen;
    }

    [Fact]
    public void ClipThatDoesNotLoopStopsAtItsEnd()
    {
        _source.Play();
        Assert.Equal(new[] { true, true, true, false, false }, PlayingOverFrames(5));
        Assert.Equal(0f, _source.Time);
        Assert.Equal(new[] { "start beep 1 once", "stop 1" }, _device.Commands);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndWraps()
    {
        _source.Loop = true;
        _source.Play();
        Assert.All(PlayingOverFrames(6), Assert.True);
        Assert.Equal(0.5f, _source.Time);
        Assert.Equal(new[] { "start beep 1 loop" }, _device.Commands);
    }

    [Fact]
    public void StopThenPlayStartsAgainFromTheBeginning()
    {
        _source.Play();
        PlayingOverFrames(2);
        _source.Stop();
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
        _source.Play();
        Assert.Equal(new[] { true, true, true, false }, PlayingOverFrames(4));
    }

    [Fact]
    public void PauseHoldsTheTime()
    {
        _source.Play();
        PlayingOverFrames(1);
        _source.Pause();
        Assert.Equal(new[] { false, false }, PlayingOverFrames(2));
        Assert.Equal(0.25f, _source.Time);
        _source.UnPause();
        Assert.Equal(new[] { true, true, false }, PlayingOverFrames(3));
        Assert.Equal(new[] { "start beep 1 once", "pause 1", "resume 1", "stop 1" }, _device.Commands);
    }

    [Fact]
    public void TimeAdvancesWithRealTimeWhileTheGameIsFrozen()
    {
        _engine.Time.TimeScale = 0f;
        _source.Play();
        Assert.Equal(new[] { true, true, true, false }, PlayingOverFrames(4));
    }

    [Fact]
    public void OneShotsRunAlongsideAndKeepTheSourcePlaying()
    {
        _source.Volume = 0.5f;
        _source.PlayOneShot(new AudioClip("click", 0.5f), 0.5f);
        Assert.True(_source.IsPlaying);
        Assert.Equal(new[] { true, false }, PlayingOverFrames(2));

        _source.Play();
        _source.PlayOneShot(new AudioClip("long", 2f));
        Assert.Equal(new[] { true, true, true, true, true, true, true, false }, PlayingOverFrames(8));
        Assert.Equal(new[] { "start click 0.25 once", "stop 1", "start beep 0.5 once", "start long 0.5 once", "stop 2", "stop 3" }, _device.Commands);
    }

    [Fact]
    public void PlayOnStartPlaysWhenTheSourceComesIntoTheScene()
    {
        var template = new SceneObject("Music");
        var music = template.AddComponent<AudioSource>();
        music.Clip = _second;
        music.PlayOnStart = true;
        _engine.Scene.Add(template);
        Assert.True(music.IsPlaying);

        music.Enabled = false;
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void MuteSilencesTheVoiceButTimeGoesOn()
    {
        _source.Play();
        _source.Mute = true;
        Assert.Equal(new[] { true, true, true, false }, PlayingOverFrames(4));
        _engine.Audio.Mute = true;
        _source.Mute = false;
        _source.Play();
        Assert.Equal(new[] { "start beep 1 once", "volume 1 0", "stop 1", "start beep 0 once" }, _device.Commands);
    }

    [Fact]
    public void PlayingWithoutAClipLogsOnce()
    {
        var lines = _engine.Log.Capture();
        _source.Clip = null;
        _source.Play();
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Single(lines);
    }

    [Fact]
    public void ClipLengthComesFromItsSamples()
    {
        var clip = new AudioClip("tone", new float[22050], 44100);
        Assert.Equal(0.5f, clip.Length);
    }

    private sealed class RecordingAudioDevice : IAudioDevice
    {
        private int _lastVoice;

        public List<string> Commands { get; } = new();

        public int Start(AudioClip clip, float volume, bool loop)
        {
            Commands.Add($"start {clip.Name} {volume} {(loop ? "loop" : "once")}");
            return ++_lastVoice;
        }

        public void Stop(int voice) => Commands.Add($"stop {voice}");
        public void SetPaused(int voice, bool paused) => Commands.Add($"{(paused ? "pause" : "resume")} {voice}");
        public void SetVolume(int voice, float volume) => Commands.Add($"volume {voice} {volume}");
    }
}
