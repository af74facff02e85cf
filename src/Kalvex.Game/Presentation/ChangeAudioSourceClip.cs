using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Presentation;

/// <summary>Switches an audio source to the chosen clip of a list and plays it; bound to a UI control that passes an index.</summary>
public sealed class ChangeAudioSourceClip : Component
{
    public enum ChangeBy
    {
        Code = 0,
    }

    public AudioSource? _AudioSource;
    public List<AudioClip?>? NewClips;
    public ChangeBy _ChangeBy;

    /// <summary>Plays the clip at <paramref name="selectedIndex"/>; false, doing nothing, when there is no such clip or no source.</summary>
    public bool ChangeClip(int selectedIndex)
    {
        if (_ChangeBy != ChangeBy.Code || _AudioSource == null || selectedIndex < 0 || NewClips == null) return false;
        if (selectedIndex >= NewClips.Count || NewClips[selectedIndex] is not { } clip) return false;
        _AudioSource.Clip = clip;
        _AudioSource.Play();
        return true;
    }

    protected override void OnStart()
    {
        if (_AudioSource == null) Engine?.Log.Info(Name + " please set the _AudioSource");
        if (NewClips == null) Engine?.Log.Info(Name + " please set the NewClip");
    }
}
