using Kalvex.Platform.Application;
using Kalvex.Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// Plays clips through the system's sound device. Each clip becomes one raylib sound the first time
/// it plays, or earlier when it was handed to <see cref="PrepareAhead"/>; voices of a clip that overlap get aliases of it (which share its samples), kept for
/// reuse once their voice stops. Raylib sounds do not loop, so looping voices are restarted when
/// they run out, at the start of each host frame.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IHostFrameHook, IDisposable
{
    private readonly Dictionary<AudioClip, ClipSounds?> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _looping = new();
    private readonly Queue<AudioClip> _toPrepare = new();
    private int _lastVoice;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the default sound device; null (and one log line) when there is none, as on a build machine.</summary>
    public static RaylibAudioDevice? Open(Log log)
    {
        // Without a device the probing is dozens of driver lines; the one below says it all.
        AlsaErrorSilencer.During(static () => RaylibTraceLog.Quietly(RL.InitAudioDevice));
        if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Warning("no sound device could be opened; the game runs without sound");
        return null;
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        var sounds = SoundsOf(clip);
        if (sounds == null) return 0;
        var voice = new Voice(++_lastVoice, sounds, sounds.Take(), loop);
        RL.SetSoundVolume(voice.Sound, volume);
        RL.PlaySound(voice.Sound);
        _voices.Add(voice.Id, voice);
        if (loop) _looping.Add(voice);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Sound);
        v.Owner.Return(v.Sound);
        if (v.Loop) _looping.Remove(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) RL.PauseSound(v.Sound);
        else RL.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, volume);
    }

    /// <summary>
    /// Converts these clips for the device ahead of their first play, one a frame once its samples
    /// are made, so that a first play does not wait for the conversion.
    /// </summary>
    public void PrepareAhead(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips) _toPrepare.Enqueue(clip);
    }

    public void BeforeFrame(GameHost host)
    {
        PrepareNext();
        for (var i = 0; i < _looping.Count; i++)
        {
            var voice = _looping[i];
            if (!voice.Paused && !RL.IsSoundPlaying(voice.Sound)) RL.PlaySound(voice.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) RL.StopSound(voice.Sound);
        _voices.Clear();
        _looping.Clear();
        foreach (var sounds in _clips.Values) sounds?.Unload();
        _clips.Clear();
        RL.CloseAudioDevice();
    }

    private void PrepareNext()
    {
        if (!_toPrepare.TryDequeue(out var clip)) return;
        // A clip still being made waits at the back, so the ready ones behind it go first.
        if (clip.IsReady) SoundsOf(clip);
        else _toPrepare.Enqueue(clip);
    }

    /// <summary>The clip's sounds, made on first use; null for a clip without samples.</summary>
    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds)) return sounds;
        sounds = clip.Samples is { Length: > 0 } samples ? new ClipSounds(ToSound(samples, clip.SampleRate)) : null;
        _clips.Add(clip, sounds);
        return sounds;
    }

    private static unsafe Sound ToSound(float[] samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = WaveFile.ToPcm16(samples[i]);
        fixed (short* data = pcm)
        {
            // Raylib copies the samples into the sound, so the array may go once it returns.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
            return RL.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A clip's sound and its aliases not in use.</summary>
    private sealed class ClipSounds(Sound sound)
    {
        private readonly List<Sound> _free = new() { sound };
        private readonly List<Sound> _aliases = new();

        public Sound Take()
        {
            if (_free.Count == 0)
            {
                var alias = RL.LoadSoundAlias(sound);
                _aliases.Add(alias);
                return alias;
            }
            var taken = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            return taken;
        }

        public void Return(Sound s) => _free.Add(s);

        public void Unload()
        {
            foreach (var alias in _aliases) RL.UnloadSoundAlias(alias);
            RL.UnloadSound(sound);
        }
    }

    private sealed class Voice(int id, ClipSounds owner, Sound sound, bool loop)
    {
        public readonly int Id = id;
        public readonly ClipSounds Owner = owner;
        public readonly Sound Sound = sound;
        public readonly bool Loop = loop;
        public bool Paused;
    }
}
