using System.Globalization;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Presentation;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A star: the hero touching it gains <see cref="PointsToAdd"/> points and as much health, sees
/// "+10" rise, and the star plays its collection. Taken after a checkpoint, it comes back when he
/// respawns there, and the points fall back with the checkpoint's saved points.
/// </summary>
public sealed class PointStar : SwitchablePickup
{
    public int PointsToAdd = 10;
    public AudioClip? GetStarSound;
    /// <summary>A one-shot sound template; a copy plays the star sound where it was taken.</summary>
    public AudioSource? sfxAudioSource;

    private Animator? animator;
    private readonly List<SpriteRenderer> Renderers = new();

    protected override IReadOnlyList<Renderer> Targets => Renderers;

    protected override Animator? PickupAnimator => animator;

    protected override bool StopsRoutinesBeforeReveal => true;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        SceneObject.GetComponentsInChildren(Renderers);
    }

    protected override void Collect(Player player)
    {
        PlayStarSound();
        GameManager.Instance.AddPoints(PointsToAdd);
        LevelManager.Instance?.GivePlayerHealth(PointsToAdd);
        SpawnEffect();
        ShowFloatingText("+" + PointsToAdd.ToString(CultureInfo.InvariantCulture));
        MarkCollected();
        AssignObjectToListener();
    }

    private void PlayStarSound()
    {
        if (GetStarSound == null) return;
        if (sfxAudioSource == null || SceneObject.Scene is not { } scene)
        {
            Engine?.Log.Info("Set LevelManager SFXAudioSource");
            return;
        }
        OneShotCopy.Play(scene, sfxAudioSource, GetStarSound, Transform.Position, Transform.Rotation);
    }
}
