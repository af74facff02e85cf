using System.Numerics;

namespace Kalvex.Platform.Audio;

/// <summary>
/// Plays a clip, and one-shots over it. The playing state advances with real frame time (not the
/// game's time scale), whether or not a sound device is present: a clip that does not loop stops
/// at its end. <see cref="IsPlaying"/> is true while the clip plays or any one-shot still runs.
/// Disabling the source stops everything; enabling it with <see cref="PlayOnStart"/> plays the clip again.
/// The volume heard is <see cref="Volume"/> times the gain of <see cref="OutputAudioMixerGroup"/>; a mixer
/// change reaches playing voices in the source's next frame.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>The mixer group this source plays through; null plays at <see cref="Volume"/> alone.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup;

    public bool Loop;
    public bool PlayOnStart;
    public bool Mute;

    private readonly List<OneShot> _oneShots = new();
    private bool _clipPlaying;
    private bool _paused;
    private int _voice;
    private long _clipStartFrame;
    private float _appliedVolume = -1f;
    private bool _reportedNoClip;

    /// <summary>True while the clip plays or a one-shot runs; false while paused.</summary>
    public bool IsPlaying => !_paused && (_clipPlaying || _oneShots.Count > 0);

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>
    /// How many sounds this source has started, its clip and its one-shots alike: a sound shorter
    /// than a frame may be over before anyone sees it playing, but not before it is counted.
    /// </summary>
    public int Starts { get; private set; }

    /// <summary>Plays the clip from the beginning.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            if (!_reportedNoClip) Engine?.Log.Warning($"audio source '{SceneObject?.Name}' has no clip to play");
            _reportedNoClip = true;
            return;
        }
        StopClip();
        UpdateVolume();
        _paused = false;
        _clipPlaying = true;
        Time = 0f;
        _clipStartFrame = CurrentFrame;
        _voice = Device.Start(Clip, EffectiveVolume(1f), Loop);
        Starts++;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Engine?.Log.Warning($"audio source '{SceneObject?.Name}' was asked for a one-shot without a clip");
            return;
        }
        if (clip.Length <= 0f) return;
        UpdateVolume();
        _oneShots.Add(new OneShot(clip.Length, volumeScale, CurrentFrame, Device.Start(clip, EffectiveVolume(volumeScale), loop: false)));
        Starts++;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once from a new object at <paramref name="position"/>, which removes
    /// itself when the clip has ended. Returns that object's source; null when there is no clip.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(Scene scene, AudioClip? clip, Vector3 position, float volume = 1f, AudioMixerGroup? output = null)
    {
        if (clip == null)
        {
            scene.Engine.Log.Warning("PlayClipAtPoint was given no clip");
            return null;
        }
        var obj = scene.CreateObject($"One shot audio ({clip.Name})");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.OutputAudioMixerGroup = output;
        source.Play();
        obj.AddComponent<RemoveWhenSilent>();
        return source;
    }

    /// <summary>Stops the clip and every one-shot; the clip starts from the beginning when played again.</summary>
    public void Stop()
    {
        StopClip();
        foreach (var shot in _oneShots) Device.Stop(shot.Voice);
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    protected internal override void OnEnabled()
    {
        if (PlayOnStart && Clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    protected internal override void OnUpdate()
    {
        UpdateVolume();
        if (_paused) return;
        var delta = Engine!.Time.UnscaledDeltaTime;
        // Playback started this frame (in a physics step, a trigger, or by a component updated before
        // this source) has not been heard for any of the frame's time yet: it counts from the next
        // frame, as a sound started after this update does. So even a clip shorter than a frame is
        // seen playing, and whatever waits for its end sees the end.
        var frame = CurrentFrame;
        if (_clipStartFrame != frame) AdvanceClip(delta);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.StartFrame == frame) continue;
            shot.Remaining -= delta;
            if (shot.Remaining > 0f)
            {
                _oneShots[i] = shot;
                continue;
            }
            Device.Stop(shot.Voice);
            _oneShots.RemoveAt(i);
        }
    }

    private void AdvanceClip(float delta)
    {
        if (!_clipPlaying || Clip == null) return;
        Time += delta;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0f) Time %= Clip.Length;
        else StopClip();
    }

    private void StopClip()
    {
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
        _clipPlaying = false;
        Time = 0f;
    }

    private void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (_voice != 0) Device.SetPaused(_voice, paused);
        foreach (var shot in _oneShots) Device.SetPaused(shot.Voice, paused);
    }

    /// <summary>Passes volume and mute changes to the device's voices, before a new voice starts at the current volume.</summary>
    private void UpdateVolume()
    {
        var volume = EffectiveVolume(1f);
        if (volume == _appliedVolume) return;
        _appliedVolume = volume;
        if (_voice != 0) Device.SetVolume(_voice, volume);
        foreach (var shot in _oneShots) Device.SetVolume(shot.Voice, EffectiveVolume(shot.VolumeScale));
    }

    private float EffectiveVolume(float scale) =>
        Mute || Engine?.Audio.Mute == true ? 0f : Math.Clamp(Volume * scale * (OutputAudioMixerGroup?.Gain ?? 1f), 0f, 1f);

    private IAudioDevice Device => Engine?.Audio.Device ?? NullAudioDevice.Instance;

    /// <summary>The frame under way, or the last one between frames; 0 outside a scene.</summary>
    private long CurrentFrame => Engine?.Time.FrameCount ?? 0;

    private struct OneShot(float length, float volumeScale, long startFrame, int voice)
    {
        public float Remaining = length;
        public readonly float VolumeScale = volumeScale;
        public readonly long StartFrame = startFrame;
        public readonly int Voice = voice;
    }
}
