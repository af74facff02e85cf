using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Game.Projectiles;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.UI;
using static Kalvex.Game.Level.Hero.PlayerAnimation;
using Kalvex.Game.Level.Hero;

namespace Kalvex.Game.Tests.Level.Hero;

/// <summary>
/// A headless level: flat ground with its top at y = 0, a level manager with a sound source and a
/// messages label, and the hero standing at the origin with a shot template and an animation
/// controller that has every state the hero names (and no transitions of its own, so that the
/// states the hero plays stay put). Keys come from a scripted device; the data folder is a fresh
/// temporary one, so the default bindings apply unless a test writes its own file first.
/// </summary>
internal sealed class HeroWorld : GameWorld
{
    public const float Frame = 1f / 60f;
    private const int PlayerLayer = 8;
    private const int SolidLayer = 9;

    public readonly LevelManager Level;
    public readonly Text Messages;
    public Player Hero = null!;
    public CharacterController2D Controller = null!;
    public Animator Animator = null!;

    public HeroWorld(string? bindingsFile = null) : base(Frame, withDataFolder: true)
    {
        if (bindingsFile != null) File.WriteAllText(DataPath + MyInputManager.BindingsFileName, bindingsFile);

        var scene = Engine.Scene;
        var ground = new SceneObject("Ground") { Layer = SolidLayer };
        ground.Transform.LocalPosition = new Vector3(0, -.5f, 0);
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(200, 1) });
        scene.Add(ground);

        var level = new SceneObject("LevelManager");
        Messages = scene.CreateObject("Messages").AddComponent<Text>();
        Messages.Enabled = false;
        Level = new LevelManager { MessagesText = Messages };
        level.AddComponent(Level);
        Level.SFXAudioSource = level.AddComponent<AudioSource>();
        scene.Add(level);
    }

    /// <summary>A shot template: a small trigger that flies straight and hits anything.</summary>
    public static SimpleProjectile ShotTemplate()
    {
        var shot = new SceneObject("Shot");
        shot.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = .1f });
        var projectile = new SimpleProjectile { Speed = 10, TimeToLive = 5 };
        shot.AddComponent(projectile);
        return projectile;
    }

    public static AnimatorController HeroController()
    {
        var controller = new AnimatorController("Hero");
        foreach (var trigger in new[] { JumpTrigger, IdleTrigger, WalkTrigger, OnGroundTrigger, DownTrigger, UpTrigger, InvensableTrigger, VulnerableTrigger })
            controller.AddTrigger(trigger);
        var body = controller.AddLayer("BaseLayer");
        foreach (var state in new[] { Idle, Walking, GoingUp, Land, OnGround, ReadyToJump, ReadyToLand }) body.AddState(state);
        body.DefaultState = body.FindState(Idle);
        var gun = controller.AddLayer("Gun");
        foreach (var state in new[] { DontShoot, Shoot, RedrawTheGun, DontShootWithGun }) gun.AddState(state);
        gun.DefaultState = gun.FindState(DontShoot);
        return controller;
    }

    /// <summary>Adds the hero with its feet at <paramref name="at"/>; <paramref name="setup"/> sets fields before it wakes.</summary>
    public Player AddHero(Action<Player>? setup = null, ControllerParameters2D? parameters = null, Vector2 at = default)
    {
        var obj = new SceneObject("Player") { Layer = PlayerLayer };
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(.8f, 1), Offset = new Vector2(0, .5f) });
        Controller = new CharacterController2D
        {
            PlatformMask = LayerMask.FromLayer(SolidLayer),
            DefaultParameters = parameters ?? new ControllerParameters2D(),
        };
        obj.AddComponent(Controller);
        Animator = new Animator { Controller = HeroController() };
        obj.AddComponent(Animator);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(obj.Transform, keepWorld: false);
        muzzle.Transform.LocalPosition = new Vector3(.6f, .5f, 0);
        Hero = new Player
        {
            AnimationController = Animator,
            Projectile = ShotTemplate(),
            ProjectileFireLocation = muzzle.Transform,
            FireRate = .25f,
            IsAbleToShoot = true,
            JumpTime = .2f,
        };
        setup?.Invoke(Hero);
        obj.AddComponent(Hero);
        Engine.Scene.Add(obj);
        return Hero;
    }

    /// <summary>Runs until the hero stands on the ground and the jump has been armed.</summary>
    public void Settle() => Run(10);

    public int LiveShots()
    {
        var shots = new List<SimpleProjectile>();
        Engine.Scene.FindObjectsOfType(shots);
        return shots.Count;
    }
}
