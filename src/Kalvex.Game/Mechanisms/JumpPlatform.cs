using Kalvex.Game.Enemies;
using Kalvex.Game.Input;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Movement;
using Kalvex.Game.Presentation;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A solid pad that throws whoever lands on it straight up. The character controller tells it when
/// a character starts standing on it, keeps standing and leaves; the hero goes higher when he holds
/// jump as he lands. Landings and departures are announced, so a mover can follow who rides it.
/// </summary>
public sealed class JumpPlatform : SwitchablePad
{
    private const float HeldJumpBonus = 5f;

    public float JumpMagnitude = 20f;
    private float jumpMagnitude;

    /// <summary>Added to the force when a medium enemy lands; a negative value throws it lower.</summary>
    public float EnemyJumpDecreaser;

    private float addedMagnitude;

    /// <summary>Raised with the collider of a character that lands on the pad.</summary>
    public event Action<Collider2D>? EnterColliding;

    /// <summary>Raised with the collider of a character that leaves the pad, hidden or not.</summary>
    public event Action<Collider2D>? ExitColliding;

    public float DisulveTime = Dissolve.DefaultTime;
    public AudioClip? JumpSound;

    /// <summary>A copy of this template plays the jump sound.</summary>
    public AudioSource? sfxAudioSource;

    private Player? _player;

    protected override float DissolveSeconds => DisulveTime;

    protected override void OnCreate()
    {
        var own = SceneObject.GetComponentInParent<Renderer>();
        if (own != null) renderer.Add(own);
        collider = SceneObject.GetComponentInChildren<Collider2D>();
        addedMagnitude = HeldJumpBonus;
    }

    public void ControllerEnter2D(CharacterController2D controller)
    {
        if (!CanLaunch(controller)) return;
        var body = controller.SceneObject.GetComponent<Collider2D>();
        if (body != null) EnterColliding?.Invoke(body);
        Launch(controller, landing: true);
    }

    public void ControllerStay2D(CharacterController2D controller)
    {
        if (CanLaunch(controller)) Launch(controller, landing: false);
    }

    public void ControllerExit2D(CharacterController2D controller)
    {
        var body = controller.SceneObject.GetComponent<Collider2D>();
        if (body != null) ExitColliding?.Invoke(body);
    }

    private bool CanLaunch(CharacterController2D controller) => !disabled && !controller.Disable && !controller.Parallelized;

    /// <summary>Only a landing hero who holds jump gets the bonus; one who keeps standing gets the plain force.</summary>
    private void Launch(CharacterController2D controller, bool landing)
    {
        PlayJumpSound();
        jumpMagnitude = JumpMagnitude;
        if (controller.SceneObject.GetComponent<MediumEnemyAi>() != null) jumpMagnitude += EnemyJumpDecreaser;
        _player = controller.SceneObject.GetComponent<Player>();
        if (_player != null)
        {
            _player.DisableJumpTemporary();
            if (landing && JumpHeld(_player)) jumpMagnitude += addedMagnitude;
        }
        controller.SetVerticalForce(jumpMagnitude);
    }

    private static bool JumpHeld(Player player)
    {
        var controls = MyInputManager.Instance;
        return controls.GetKey("JumpK") || controls.GetKey("JumpC") || controls.GetAxisRaw("JumpC") == 1 || player.PlayerPressedVirtualJump;
    }

    private void PlayJumpSound()
    {
        if (sfxAudioSource == null)
        {
            Engine?.Log.Info("Set LevelManager SFXAudioSource");
            return;
        }
        if (JumpSound != null && SceneObject.Scene is { } scene)
            OneShotCopy.Play(scene, sfxAudioSource, JumpSound, Transform.Position, Transform.Rotation);
    }
}
