using System.Collections;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Projectiles;

/// <summary>
/// Fires a pathed projectile at its destination every <see cref="FireRate"/> seconds, each shot
/// <see cref="TimeToWaitUntillFire"/> after the "Fire" animation starts. It runs from the start or
/// from a trigger's event, and starts over when the hero respawns.
/// </summary>
public sealed class PathedProjectileSpawner : Component, IPlayerRespawnListener
{
    private const string FireTrigger = "Fire";

    private float _nextShotInSeconds;

    /// <summary>Where the projectiles fly; the level moves it.</summary>
    public SceneObject? Destination;

    public PathedProjectile? Projectile;

    /// <summary>Spawned at each shot; may be empty.</summary>
    public SceneObject? SpawnEffect;

    public float Speed;

    /// <summary>Seconds between shot sequences.</summary>
    public float FireRate;

    /// <summary>When set, each shot starts the spawner's own audio source.</summary>
    public AudioClip? SpawnProjectileSound;

    /// <summary>Receives "Fire" at the start of each shot sequence; may be empty.</summary>
    public Animator? Animator;

    /// <summary>The last checkpoint whose respawn restarts the spawner; empty for every one to the end of the level.</summary>
    public Checkpoint? RespawnCheckpoint;

    /// <summary>Stays idle until a trigger starts it.</summary>
    public bool StartOnEvent;

    public bool DisableRespawn;

    private bool ableToUpdate;
    private LineRenderer? lineTarget;
    private AudioSource? sfxAudioSource;

    /// <summary>Seconds from the "Fire" animation to the shot.</summary>
    public float TimeToWaitUntillFire;

    /// <summary>Whether the spawner is active: its timer runs and its shots fly.</summary>
    public bool IsActive => ableToUpdate;

    protected override void OnCreate()
    {
        ableToUpdate = !StartOnEvent;
        sfxAudioSource = GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        _nextShotInSeconds = StartOnEvent ? FireRate : 0f;
        if (Destination == null) Engine?.Log.Info($"{Name} needs a Destination");
        if (Projectile == null) Engine?.Log.Info($"{Name} needs a Projectile");
        lineTarget = GetComponent<LineRenderer>();
        SetUpGuideLine();
        AssignObjectToListener();
    }

    protected override void OnUpdate()
    {
        if (LevelPause.IsOn || !ableToUpdate) return;
        _nextShotInSeconds -= Engine!.Time.DeltaTime;
        if (_nextShotInSeconds > 0f) return;
        StartRoutine(WaitToFire());
        _nextShotInSeconds = FireRate;
    }

    /// <summary>Starts an idle event spawner with a shot sequence at once; an active one ignores it.</summary>
    public void StartEventManually()
    {
        if (ableToUpdate || !StartOnEvent) return;
        // Active first, so a sequence without a wait shoots in this very call.
        ableToUpdate = true;
        StartRoutine(WaitToFire());
    }

    /// <summary>Stops it; a shot sequence in progress is dropped.</summary>
    public void DisableSpawner()
    {
        _nextShotInSeconds = FireRate;
        StopAllRoutines();
        ableToUpdate = false;
    }

    public void EnableSpawner()
    {
        ableToUpdate = true;
        _nextShotInSeconds = FireRate;
        StartRoutine(WaitToFire());
    }

    /// <summary>An event spawner goes back to waiting for its event; any other fires again at once. Sequences under way go on.</summary>
    public void OnPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player)
    {
        ableToUpdate = !StartOnEvent;
        _nextShotInSeconds = StartOnEvent ? FireRate : 0f;
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player) => AssignObjectToListener();

    public bool AssignObjectToListener() => RespawnRegistration.Range(this, RespawnCheckpoint, DisableRespawn);

    private IEnumerator WaitToFire()
    {
        Animator?.SetTrigger(FireTrigger);
        var waited = 0f;
        while (waited < TimeToWaitUntillFire)
        {
            yield return null;
            if (!LevelPause.IsOn && ableToUpdate) waited += Engine!.Time.DeltaTime;
        }
        Shoot();
    }

    private void Shoot()
    {
        if (!ableToUpdate)
        {
            Animator?.ResetTrigger(FireTrigger);
            return;
        }
        if (SceneObject.Scene is not { } scene) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (SpawnEffect != null) scene.Spawn(SpawnEffect, position, rotation);
        if (SpawnProjectileSound != null) sfxAudioSource?.Play();
        if (Projectile == null || Destination == null) return;
        scene.Spawn(Projectile.SceneObject, position, rotation).GetComponent<PathedProjectile>()!.Initalize(Destination, Speed);
    }

    /// <summary>A line from the spawner to where its shots go, as they stand at the start.</summary>
    private void SetUpGuideLine()
    {
        if (lineTarget == null) return;
        lineTarget.SortingLayerName = "Behind Foreground";
        lineTarget.SortingOrder = 0;
        lineTarget.UseWorldSpace = true;
        lineTarget.PositionCount = 2;
        lineTarget.SetPosition(0, Transform.Position);
        lineTarget.SetPosition(1, Destination?.Transform.Position ?? Transform.Position);
    }
}
