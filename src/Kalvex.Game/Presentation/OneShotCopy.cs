using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Presentation;

/// <summary>
/// A one-shot sound played on a copy of an audio-source template at a place: the copy comes from
/// the scene's pool and goes back there once its sound is over (its <see cref="DestroyAudioSource"/>).
/// </summary>
public static class OneShotCopy
{
    public static void Play(Scene scene, AudioSource template, AudioClip clip, Vector3 position, Quaternion rotation)
    {
        var sound = scene.Pools.Take(template.SceneObject, position, rotation).GetComponent<AudioSource>();
        if (sound == null) return;
        sound.Clip = clip;
        sound.Play();
    }
}
