using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A shield badge: the hero touching it holds one more shield, up to his most. Taken after a
/// checkpoint, it comes back when he respawns there.
/// </summary>
public sealed class Shield : SwitchablePickup
{
    public const string Text = "Shield";

    public AudioClip? GetShieldSound;
    public Animator? ShieldAnimator;

    // The shield's own renderer, as the one target the fades want.
    private readonly List<SpriteRenderer> myRenderer = new(1);
    private AudioSource? sfxAudioSource;

    protected override IReadOnlyList<Renderer> Targets => myRenderer;

    protected override Animator? PickupAnimator => ShieldAnimator;

    protected override void OnCreate()
    {
        if (GetComponent<SpriteRenderer>() is { } renderer) myRenderer.Add(renderer);
    }

    protected override void OnStart() => sfxAudioSource = LevelManager.Instance?.SFXAudioSource;

    protected override void Collect(Player player)
    {
        if (sfxAudioSource != null && GetShieldSound != null) sfxAudioSource.PlayOneShot(GetShieldSound);
        SpawnEffect();
        ShowFloatingText(Text);
        MarkCollected();
        AssignObjectToListener();
        player.IncreaseImmuneLevel();
    }
}
