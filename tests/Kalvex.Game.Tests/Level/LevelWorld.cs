using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;
using Kalvex.Game.Level.Hero;

namespace Kalvex.Game.Tests.Level;

/// <summary>
/// A headless level: a level manager with checkpoints in a row ten units apart ("Checkpoint 0",
/// "Checkpoint 1", ...), each a tall trigger box, and a weightless hero named "Player". The points
/// start at the given value; the preferences live in a data folder of the level's own.
/// </summary>
internal sealed class LevelWorld : GameWorld
{
    public const float Frame = .1f;
    public const int PlayerLayer = 8;

    public readonly LevelManager Manager = new();
    public readonly List<Checkpoint> Checkpoints = new();
    public readonly Player Hero = new() { MaxHealth = 100, MaximumImmuneLevel = 3 };

    public LevelWorld(int checkpoints = 3, int points = 0, Action<LevelWorld>? setup = null) : base(Frame, withDataFolder: true)
    {
        GameManager.Instance.ResetPoints(points);

        var level = new SceneObject("LevelManager");
        for (var i = 0; i < checkpoints; i++) Checkpoints.Add(AddCheckpoint(level, "Checkpoint " + i, new Vector2(10 * i, 0)));
        level.AddComponent(Manager);

        var heroObject = new SceneObject("Player") { Layer = PlayerLayer };
        heroObject.Transform.LocalPosition = new Vector3(-20, 0, 0);
        heroObject.AddComponent(new BoxCollider2D { Size = Vector2.One });
        heroObject.AddComponent(new CharacterController2D { DefaultParameters = new ControllerParameters2D { Gravity = 0 } });
        heroObject.AddComponent(Hero);

        setup?.Invoke(this);
        Engine.Scene.Add(heroObject);
        Engine.Scene.Add(level);
    }

    /// <summary>
    /// Freezes the hero's own steering after one frame, so his velocity is only what the world does
    /// to it (he would otherwise ease his horizontal speed towards the controls' target each frame).
    /// </summary>
    public void ParalyzeHero()
    {
        Hero.IsParalyzed = true;
        Run(1);
    }

    public static Checkpoint AddCheckpoint(SceneObject parent, string name, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(1, 4) });
        var checkpoint = obj.AddComponent<Checkpoint>();
        obj.SetParent(parent);
        return checkpoint;
    }

    /// <summary>Gives every checkpoint an animator whose controller knows the checkpoint's two triggers.</summary>
    public void AnimateCheckpoints()
    {
        var controller = new AnimatorController("Checkpoint");
        controller.AddLayer("Base").DefaultState = controller.Layers[0].AddState("Idle");
        controller.AddTrigger("Activate");
        controller.AddTrigger("TurnOff");
        foreach (var checkpoint in Checkpoints) checkpoint.SceneObject.AddComponent(new Animator { Controller = controller });
    }

    public int Points => GameManager.Instance.Points;

    public Vector2 HeroPosition => new(Hero.Transform.Position.X, Hero.Transform.Position.Y);

    /// <summary>Puts the hero into checkpoint <paramref name="index"/>'s trigger and runs a frame.</summary>
    public void Reach(int index)
    {
        Hero.Transform.Position = Checkpoints[index].Transform.Position + new Vector3(0, 1, 0);
        Run(1);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds) => Run((int)MathF.Round(seconds / Frame));
}

/// <summary>A respawn listener that journals the calls it gets and can register again from either pass.</summary>
internal sealed class JournalListener(string name, List<string> journal) : IPlayerRespawnListener
{
    public bool RegisterAgainWhenRestored;
    public bool RegisterAgainWhenDone;

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        journal.Add($"{name}.restore@{checkpoint.Name}");
        if (RegisterAgainWhenRestored) checkpoint.AddListener(this);
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        journal.Add($"{name}.end@{checkpoint.Name}");
        if (RegisterAgainWhenDone) checkpoint.AddListener(this);
    }

    public bool AssignObjectToListener() => RespawnRegistration.Current(this);
}
