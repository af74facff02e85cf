namespace Kalvex.Platform.Audio;

/// <summary>Destroys its object once the object's audio source has stopped playing; one-shots at a point use it.</summary>
internal sealed class RemoveWhenSilent : Component
{
    private AudioSource? _source;

    protected internal override void OnCreate() => _source = SceneObject!.GetComponent<AudioSource>();

    // Late, so that the source has already advanced by this frame's time.
    protected internal override void OnLateUpdate()
    {
        if (_source == null || !_source.IsPlaying) SceneObject!.Scene?.Destroy(SceneObject);
    }
}
