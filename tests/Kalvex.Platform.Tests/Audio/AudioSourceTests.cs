/*
 * Checks how an `AudioSource` keeps its playing state and time from frame to frame, and which
 * commands it sends to the audio device. The fixture gives an engine a recording device and one
 * speaker with a one-second clip; tests start playback, step frames through `PlayingOverFrames`
 * and compare the states seen with the recorded commands. The source decides by its own clock when
 * a clip has ended and then tells the device to stop, so the fake devices need no notion of time.
 * Voices are numbered from 1 in the order they start, which the expected command lists rely on.
 */
using Kalvex.Tests;
using System.Globalization;
using System.Numerics;
using Kalvex.Platform.Audio;

namespace Kalvex.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so times added over frames can be compared without
    /// a tolerance. The fixture's clip lasts four such frames.
    /// </summary>
    private const float FrameTime = 0.25f;

    private readonly Engine _engine = new();
    private readonly RecordingAudioDevice _device = new();
    private readonly AudioSource _source;
    private readonly AudioClip _second = new("beep", 1f);

    public AudioSourceTests()
    {
        // Set before anything plays, so that the first start is recorded too.
        _engine.Audio.Device = _device;
        _source = _engine.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        _source.Clip = _second;
    }

    /// <summary>
    /// Entry i is the state after i + 1 frames, read once the frame has finished.
    /// </summary>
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
        // The fourth frame brings the time to exactly 1 s, which already counts as the end. The
        // time then goes back to 0 and the device gets a single stop.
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
        // Six frames make 1.5 s, wrapped to 0.5 s. The device was told to loop at the start, so
        // wrapping sends it nothing.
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
        // Had `Stop` kept the half second already played, this run would end in its second frame
        // instead of its fourth.
        Assert.Equal(new[] { true, true, true, false }, PlayingOverFrames(4));
    }

    [Fact]
    public void PauseHoldsTheTime()
    {
        _source.Play();
        PlayingOverFrames(1);
        _source.Pause();
        // A paused source reports that it is not playing, yet keeps its 0.25 s. The 0.75 s left
        // then take three frames after `UnPause`.
        Assert.Equal(new[] { false, false }, PlayingOverFrames(2));
        Assert.Equal(0.25f, _source.Time);
        _source.UnPause();
        Assert.Equal(new[] { true, true, false }, PlayingOverFrames(3));
        Assert.Equal(new[] { "start beep 1 once", "pause 1", "resume 1", "stop 1" }, _device.Commands);
    }

    [Fact]
    public void TimeAdvancesWithRealTimeWhileTheGameIsFrozen()
    {
        // Audio ignores the time scale, so the clip ends in the fourth frame as usual.
        _engine.Time.TimeScale = 0f;
        _source.Play();
        Assert.Equal(new[] { true, true, true, false }, PlayingOverFrames(4));
    }

    [Fact]
    public void OneShotsRunAlongsideAndKeepTheSourcePlaying()
    {
        _source.Volume = 0.5f;
        // The one-shot's volume is multiplied by the source's: 0.5 × 0.5 = 0.25. `IsPlaying` is
        // true although the source's own clip never started.
        _source.PlayOneShot(new AudioClip("click", 0.5f), 0.5f);
        Assert.True(_source.IsPlaying);
        Assert.Equal(new[] { true, false }, PlayingOverFrames(2));

        _source.Play();
        _source.PlayOneShot(new AudioClip("long", 2f));
        // The source's clip ends in frame 4, but the 2 s one-shot holds `IsPlaying` until frame 8.
        // Hence voice 2 stops before voice 3.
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
        // Entering the scene is enough to start the clip; no frame has to run first. Disabling the
        // component ends playback just as directly.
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
        // A muted voice is turned down to 0, not stopped, so it still runs out after four frames.
        Assert.Equal(new[] { true, true, true, false }, PlayingOverFrames(4));
        _engine.Audio.Mute = true;
        _source.Mute = false;
        _source.Play();
        // The second voice starts at volume 0 because the engine's mute is part of the starting
        // volume; no separate volume command follows.
        Assert.Equal(new[] { "start beep 1 once", "volume 1 0", "stop 1", "start beep 0 once" }, _device.Commands);
    }

    [Fact]
    public void PlayingWithoutAClipLogsOnce()
    {
        var lines = _engine.Log.Capture();
        _source.Clip = null;
        _source.Play();
        // The repeated call must not add a second log line.
        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Single(lines);
    }

    [Fact]
    public void ClipLengthComesFromItsSamples()
    {
        // 22050 samples at 44100 per second last half a second.
        var clip = new AudioClip("tone", new float[22050], 44100);
        Assert.Equal(0.5f, clip.Length);
    }

    [Fact]
    public void MixerChangesReachPlayingVoicesInTheNextFrame()
    {
        var mixer = new AudioMixer("Main");
        // -6.0206 dB is a gain of one half, so the voices start at 0.8 × 0.5 = 0.4 and 0.8 × 0.5 ×
        // 0.5 = 0.2.
        var effects = mixer.AddGroup("SoundEffects", "SoundEffectsVolume", decibels: -6.0206f);
        _source.OutputAudioMixerGroup = effects;
        _source.Volume = 0.8f;
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(new AudioClip("click", 10f), 0.5f);

        mixer.SetFloat("SoundEffectsVolume", 0f);
        PlayingOverFrames(1);
        mixer.SetFloat("SoundEffectsVolume", -80f);
        // Two frames run at the same level, but the expected list holds one change per voice: an
        // unchanged volume is not sent again.
        PlayingOverFrames(2);

        Assert.Equal(new[]
        {
            "start beep 0.4 loop", "start click 0.2 once",
            "volume 1 0.8", "volume 2 0.4",
            "volume 1 0", "volume 2 0",
        }, _device.Commands.Select(Rounded));
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void FramesOfASourceUnderAMovingMixerDoNotAllocate()
    {
        var device = new CountingAudioDevice();
        _engine.Audio.Device = device;
        var mixer = new AudioMixer("Main");
        _source.OutputAudioMixerGroup = mixer.AddGroup("Music", "MusicVolume");
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(new AudioClip("long", 1000f));
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The minus binds before the remainder, so this runs from 0 down to -29 dB and
                // starts over. Each frame gets a new level, well above silence, and has volumes to
                // send.
                mixer.SetFloat("MusicVolume", -i % 30);
                _engine.Frame(FrameTime);
            }
        }

        // These frames let one-time allocations happen before the measurement.
        Frames(10);
        Assert.Equal(0, Allocations.Fewest(() => Frames(50)));
        // Proves that the measured frames really sent volume changes; otherwise zero allocations
        // could mean that nothing was done.
        Assert.True(device.VolumeChanges >= 50, $"{device.VolumeChanges} volume changes");
    }

    [Fact]
    public void ClipAtAPointPlaysFromItsOwnObjectThatGoesWhenTheClipEnds()
    {
        var mixer = new AudioMixer("Main");
        var effects = mixer.AddGroup("SoundEffects", "SoundEffectsVolume", decibels: -80f);
        // The group is silent at -80 dB, so the voice starts at 0, yet the clip still runs its
        // length before the object goes.
        var source = AudioSource.PlayClipAtPoint(_engine.Scene, new AudioClip("boom", 0.6f), new Vector3(3, 4, 0), 0.5f, effects)!;
        var speaker = source.SceneObject!;

        Assert.Equal(new Vector3(3, 4, 0), speaker.Transform.Position);
        var present = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            _engine.Frame(FrameTime);
            present.Add(_engine.Scene.Roots.Contains(speaker));
        }
        Assert.Equal(new[] { true, true, false, false }, present); // 0.25 s frames: gone in the frame that passes 0.6 s
        Assert.True(speaker.IsDestroyed);
        Assert.Equal(new[] { "start boom 0 once", "stop 1" }, _device.Commands);
    }

    [Theory]
    [InlineData(false, 0.1f, new[] { true, false, false, false })] // shorter than a frame: still seen once
    [InlineData(false, 0.6f, new[] { true, true, true, false })]
    [InlineData(true, 0.1f, new[] { true, false, false, false })]
    [InlineData(true, 0.6f, new[] { true, true, true, false })]
    public void PlaybackStartedInAPhysicsStepCountsFromTheNextFrame(bool oneShot, float length, bool[] playing)
    {
        // The physics step runs inside a frame, and that frame's time must not count towards a
        // clip started in it. A 0.6 s clip so has 0, 0.25, 0.5 and 0.75 s behind it after the four
        // frames and ends in the last; started before the first frame it would end in the third.
        var clip = new AudioClip("zap", length);
        _source.Clip = clip;
        var starter = _engine.Scene.CreateObject("Trigger").AddComponent<PlaysInFirstPhysicsStep>();
        starter.Play = oneShot ? () => _source.PlayOneShot(clip) : _source.Play;

        Assert.Equal(playing, PlayingOverFrames(4));
    }

    /// <summary>
    /// Calls its action from the first physics step after it is set, then clears it, so that later
    /// steps do not start the clip again.
    /// </summary>
    private sealed class PlaysInFirstPhysicsStep : Component
    {
        public Action? Play;

        protected internal override void OnPhysicsStep()
        {
            Play?.Invoke();
            Play = null;
        }
    }

    [Fact]
    public void ClipAtAPointWithoutAClipIsOneLogLine()
    {
        var lines = _engine.Log.Capture();
        // Nothing is created for a missing clip: the caller gets null and the scene no stray
        // object.
        Assert.Null(AudioSource.PlayClipAtPoint(_engine.Scene, null, Vector3.Zero));
        Assert.Single(lines);
        Assert.Single(_engine.Scene.Roots); // only the speaker of the fixture
    }

    /// <summary>A device command with its volume to three decimals, as decibels rarely give round numbers.</summary>
    private static string Rounded(string command)
    {
        var words = command.Split(' '); // "start clip volume ..." and "volume voice volume"
        // The volume is the third word in both forms as long as clip names have no spaces. "stop
        // 1" and "pause 1" have two words and pass unchanged.
        if (words.Length > 2 && float.TryParse(words[2], CultureInfo.InvariantCulture, out var volume))
            words[2] = MathF.Round(volume, 3).ToString(CultureInfo.InvariantCulture);
        return string.Join(' ', words);
    }

    /// <summary>
    /// Writes each command down as text in the order received, for comparison with an expected
    /// list.
    /// </summary>
    private sealed class RecordingAudioDevice : IAudioDevice
    {
        private int _lastVoice;

        public List<string> Commands { get; } = new();

        public int Start(AudioClip clip, float volume, bool loop)
        {
            Commands.Add($"start {clip.Name} {volume} {(loop ? "loop" : "once")}");
            // Numbers are not reused after a stop, so a number in the list means one voice
            // throughout.
            return ++_lastVoice;
        }

        public void Stop(int voice) => Commands.Add($"stop {voice}");
        public void SetPaused(int voice, bool paused) => Commands.Add($"{(paused ? "pause" : "resume")} {voice}");
        public void SetVolume(int voice, float volume) => Commands.Add($"volume {voice} {volume}");
    }

    /// <summary>
    /// Counts volume changes without building strings, which would show up as allocations in the
    /// test that measures them.
    /// </summary>
    private sealed class CountingAudioDevice : IAudioDevice
    {
        private int _lastVoice;

        public int VolumeChanges { get; private set; }

        public int Start(AudioClip clip, float volume, bool loop) => ++_lastVoice;
        public void Stop(int voice) { }
        public void SetPaused(int voice, bool paused) { }
        public void SetVolume(int voice, float volume) => VolumeChanges++;
    }
}
