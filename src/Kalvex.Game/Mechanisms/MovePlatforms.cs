using System.Collections;
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Animation;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// Moves a set of objects (platforms, doors, lifts) together from their old to their new positions
/// along an easing curve, once or back and forth forever. It starts when something presses it, or
/// by itself when the level starts; a respawn at its checkpoint puts the objects back. Riders are
/// the character controller's business: it follows what it stands on.
/// </summary>
public sealed class MovePlatforms : Component, IPlayerRespawnListener
{
    public enum TriggerCause
    {
        External = 0,
        StartEvent = 1,
    }

    public TriggerCause Trigger;
    public bool DisableRespawn;
    public Checkpoint? RespawnCheckpoint;
    public float Duration;
    public bool Loop;
    /// <summary>Fraction of the pass elapsed to fraction of the way covered.</summary>
    public AnimationCurve? MovementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public List<SceneObject?> GameObjects = new();
    /// <summary>World positions, by the index of <see cref="GameObjects"/>.</summary>
    public List<Vector2> OldPosition = new();
    public List<Vector2> NewPosition = new();

    private float timePassed;
    private bool finishedMoving;
    private bool isMoving;
    private bool isMovingFWD = true;
    private bool asSetRespawn;

    public bool IsMoving => isMoving;
    public bool IsFinished => finishedMoving;
    public bool IsMovingForward => isMovingFWD;

    protected override void OnCreate()
    {
        GameObjects ??= new List<SceneObject?>();
        OldPosition ??= new List<Vector2>();
        NewPosition ??= new List<Vector2>();
        if (OldPosition.Count < GameObjects.Count || NewPosition.Count < GameObjects.Count)
            Engine?.Log.Info($"{Name}: MovePlatforms needs an old and a new position for every object; those without stay put");
    }

    protected override void OnStart()
    {
        if (Trigger != TriggerCause.StartEvent) return;
        asSetRespawn = AssignObjectToListener();
        PressTrigger();
    }

    /// <summary>Starts a pass unless one is running or a single pass is already over.</summary>
    public void PressTrigger()
    {
        if (!asSetRespawn) asSetRespawn = AssignObjectToListener();
        if (isMoving || finishedMoving) return;
        timePassed = 0f;
        // Marked first: the first step runs at once and may find the pass over already.
        isMoving = true;
        if (StartRoutine(Move()) == null) isMoving = false;
    }

    /// <summary>Halts where it is; the next press starts a new pass in the same direction.</summary>
    public void StopMoving()
    {
        StopAllRoutines();
        finishedMoving = false;
        isMoving = false;
    }

    private IEnumerator Move()
    {
        var firstStep = true;
        while (true)
        {
            if (!firstStep && timePassed >= Duration && Loop)
            {
                timePassed = 0f;
                isMovingFWD = !isMovingFWD;
            }
            firstStep = false;
            if (!(timePassed < Duration))
            {
                finishedMoving = true;
                isMoving = false;
                yield break;
            }
            if (!LevelPause.IsOn)
            {
                timePassed += Engine!.Time.DeltaTime;
                var covered = Math.Clamp(Evaluate(timePassed / Duration), 0f, 1f);
                PlaceAll(covered);
            }
            yield return null;
        }
    }

    private float Evaluate(float fraction) => MovementCurve?.Evaluate(fraction) ?? fraction;

    private void PlaceAll(float covered)
    {
        var count = Math.Min(GameObjects.Count, Math.Min(OldPosition.Count, NewPosition.Count));
        for (var i = 0; i < count; i++)
        {
            var obj = GameObjects[i];
            if (IsMissing(obj)) continue;
            var from = isMovingFWD ? OldPosition[i] : NewPosition[i];
            var to = isMovingFWD ? NewPosition[i] : OldPosition[i];
            obj!.Transform.Position = new Vector3(Vector2.Lerp(from, to, covered), 0f);
        }
    }

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn) return;
        StopAllRoutines();
        PlaceAt(OldPosition);
        timePassed = 0f;
        finishedMoving = false;
        isMoving = false;
        // A looping mover goes on at once in the direction it had; a single pass waits for a press.
        if (Loop) PressTrigger();
        else isMovingFWD = true;
        asSetRespawn = false;
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (!DisableRespawn) asSetRespawn = AssignObjectToListener();
    }

    public bool AssignObjectToListener() => RespawnRegistration.AuthoredAndNext(this, RespawnCheckpoint, DisableRespawn);

    /// <summary>Authoring: the objects' current positions become the start positions.</summary>
    public string SaveOldPosition() => SavePositions(OldPosition, " Save Old button was pressed!");

    /// <summary>Authoring: the objects' current positions become the end positions.</summary>
    public string SaveNewPosition() => SavePositions(NewPosition, " Save New button was pressed!");

    /// <summary>Authoring: fits both position lists to the objects, then drops the missing objects with their positions.</summary>
    public string ClearNullObjects()
    {
        if (GameObjects.Count == 0)
        {
            Engine?.Log.Info("You need at least 1 GameObject !!!");
            OldPosition.Clear();
            NewPosition.Clear();
            return " Clear Null button was pressed!";
        }
        FitPositionLists();
        for (var i = GameObjects.Count - 1; i >= 0; i--)
        {
            if (!IsMissing(GameObjects[i])) continue;
            GameObjects.RemoveAt(i);
            OldPosition.RemoveAt(i);
            NewPosition.RemoveAt(i);
        }
        return " Clear Null button was pressed!";
    }

    /// <summary>Authoring: puts every object at its old or new position, keeping its z.</summary>
    public string MoveToPosition(bool ToOld)
    {
        FitPositionLists();
        PlaceAt(ToOld ? OldPosition : NewPosition);
        return ToOld ? "Moved To old position" : "Moved To new position";
    }

    private string SavePositions(List<Vector2> positions, string done)
    {
        if (GameObjects.Count == 0) return " You can't save you need atleast One GameObject";
        positions.Clear();
        for (var i = 0; i < GameObjects.Count; i++)
        {
            var obj = GameObjects[i];
            positions.Add(IsMissing(obj) ? Vector2.Zero : new Vector2(obj!.Transform.Position.X, obj.Transform.Position.Y));
        }
        return done;
    }

    /// <summary>Places every existing object at its entry of <paramref name="positions"/>, keeping its z.</summary>
    private void PlaceAt(List<Vector2> positions)
    {
        var count = Math.Min(GameObjects.Count, positions.Count);
        for (var i = 0; i < count; i++)
        {
            var obj = GameObjects[i];
            if (IsMissing(obj)) continue;
            obj!.Transform.Position = new Vector3(positions[i], obj.Transform.Position.Z);
        }
    }

    /// <summary>Both position lists exactly as long as the object list: (0, 0) added at the end, or the end dropped.</summary>
    private void FitPositionLists()
    {
        Fit(OldPosition, GameObjects.Count);
        Fit(NewPosition, GameObjects.Count);
    }

    private static void Fit(List<Vector2> positions, int count)
    {
        if (positions.Count > count) positions.RemoveRange(count, positions.Count - count);
        while (positions.Count < count) positions.Add(Vector2.Zero);
    }

    private static bool IsMissing(SceneObject? obj) => obj == null || obj.IsDestroyed;
}
