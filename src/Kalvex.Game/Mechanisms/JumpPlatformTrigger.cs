using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A launching area: every character controller in it, hero or enemy, is thrown up with the same
/// force at every contact report, with no bonus and no announcements.
/// </summary>
public sealed class JumpPlatformTrigger : SwitchablePad
{
    public float JumpMagnitude = 20f;

    /// <summary>May be empty.</summary>
    public AudioClip? JumpPadSound;

    private CharacterController2D? controller;

    protected override float DissolveSeconds => Dissolve.DefaultTime;

    protected override void OnCreate()
    {
        collider = SceneObject.GetComponentInChildren<Collider2D>();
        var own = GetComponent<Renderer>();
        if (own != null) renderer.Add(own);
    }

    protected override void OnTriggerEnter(Collider2D other) => Launch(other);

    protected override void OnTriggerStay(Collider2D other) => Launch(other);

    private void Launch(Collider2D other)
    {
        if (disabled) return;
        controller = other.SceneObject.GetComponent<CharacterController2D>();
        if (controller == null || controller.Disable || controller.Parallelized) return;
        if (JumpPadSound != null && SceneObject.Scene is { } scene) AudioSource.PlayClipAtPoint(scene, JumpPadSound, Transform.Position);
        controller.SetVerticalForce(JumpMagnitude);
    }
}
