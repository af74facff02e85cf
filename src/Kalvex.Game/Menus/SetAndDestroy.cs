using Kalvex.Platform;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Menus;

/// <summary>
/// Restores the volumes the sound menu last set, from the preferences, in a scene without that
/// menu (a level entered straight away, a cut-scene), then removes its object.
/// </summary>
public sealed class SetAndDestroy : Component
{
    public AudioMixer? _AudioMixer;

    protected override void OnCreate()
    {
        if (_AudioMixer == null)
        {
            Engine!.Log.Info($"{Name} Please set the AudioMixer");
            return;
        }
        var preferences = Engine!.Storage.Preferences;
        _AudioMixer.SetFloat(SoundMenu.MusicVolumeKey, preferences.GetFloat(SoundMenu.MusicVolumeKey, 0f));
        _AudioMixer.SetFloat(SoundMenu.SoundEffectsVolumeKey, preferences.GetFloat(SoundMenu.SoundEffectsVolumeKey, 0f));
    }

    protected override void OnStart() => Engine!.Scene.Destroy(SceneObject);
}
