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
/// from a trigger's event, and starts over when the hero respawns. A shot sequence is a wait the
/// spawner counts in its own frame work rather than a routine, so firing allocates nothing.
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

    /// <summary>The shot sequences under way, oldest first; several overlap when the wait is longer than the fire rate.</summary>
    private readonly List<ShotSequence> _sequences = new();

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
        AdvanceSequences();
        if (LevelPause.IsOn || !ableToUpdate) return;
        _nextShotInSeconds -= Engine!.Time.DeltaTime;
        if (_nextShotInSeconds > 0f) return;
        WaitToFire();
        _nextShotInSeconds = FireRate;
    }

    /// <summary>Switched off, the spawner drops its sequences as a component's routines stop.</summary>
    protected override void OnDisabled() => _sequences.Clear();

    /// <summary>Starts an idle event spawner with a shot sequence at once; an active one ignores it.</summary>
    public void StartEventManually()
    {
        if (ableToUpdate || !StartOnEvent) return;
        // Active first, so a sequence without a wait shoots in this very call.
        ableToUpdate = true;
        WaitToFire();
    }

    /// <summary>Stops it; a shot sequence in progress is dropped.</summary>
    public void DisableSpawner()
    {
        _nextShotInSeconds = FireRate;
        _sequences.Clear();
        ableToUpdate = false;
    }

    public void EnableSpawner()
    {
        ableToUpdate = true;
        _nextShotInSeconds = FireRate;
        WaitToFire();
    }

    /// <summary>An event spawner goes back to waiting for its event; any other fires again at once. Sequences under way go on.</summary>
    public void OnPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player)
    {
        ableToUpdate = !StartOnEvent;
        _nextShotInSeconds = StartOnEvent ? FireRate : 0f;
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint? checkpoint, Player? player) => AssignObjectToListener();

    public bool AssignObjectToListener() => RespawnRegistration.Range(this, RespawnCheckpoint, DisableRespawn);

    /// <summary>Starts a shot sequence: "Fire" now, the shot once the wait has passed (at once without one).</summary>
    private void WaitToFire()
    {
        // Switched off, it starts none, as a switched-off component starts no routine.
        if (!IsActiveAndEnabled || Engine is not { } engine) return;
        Animator?.SetTrigger(FireTrigger);
        if (TimeToWaitUntillFire > 0f) _sequences.Add(new ShotSequence(engine.Time.FrameCount));
        else Shoot();
    }

    /// <summary>
    /// Once a frame, from the frame after each sequence started: its wait grows in frames in which
    /// the level is not paused and the spawner is active, and it shoots when the wait has passed.
    /// </summary>
    private void AdvanceSequences()
    {
        var frame = Engine!.Time.FrameCount;
        var step = LevelPause.IsOn || !ableToUpdate ? 0f : Engine.Time.DeltaTime;
        var i = 0;
        while (i < _sequences.Count)
        {
            var sequence = _sequences[i];
            if (sequence.StartFrame == frame)
            {
                i++;
                continue;
            }
            sequence.Waited += step;
            if (sequence.Waited < TimeToWaitUntillFire)
            {
                _sequences[i++] = sequence;
                continue;
            }
            _sequences.RemoveAt(i);
            Shoot();
        }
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
        if (SpawnEffect != null) scene.Pools.Take(SpawnEffect, position, rotation);
        if (SpawnProjectileSound != null) sfxAudioSource?.Play();
        if (Projectile == null || Destination == null) return;
        scene.Pools.Take(Projectile.SceneObject, position, rotation).GetComponent<PathedProjectile>()!.Initalize(Destination, Speed);
    }

    private struct ShotSequence(long startFrame)
    {
        public readonly long StartFrame = startFrame;
        public float Waited;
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
