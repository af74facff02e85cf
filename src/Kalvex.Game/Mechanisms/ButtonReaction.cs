using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// What pressing one of its buttons does to the objects below it: hide, reveal or toggle them,
/// reset them as if the hero had respawned, or press the platform trigger on its own object. It
/// puts its objects into their starting state on start and again when the hero respawns at the
/// checkpoint it registered with at its first press.
/// </summary>
public sealed class ButtonReaction : Component, IPlayerRespawnListener
{
    public enum ReactionType
    {
        HIDE = 0,
        REVEAL_FROM_HIDE = 1,
        REVEAL_ALWAYS = 2,
        HIDE_REVEAL = 3,
        RESPAWN = 4,
        MOVEPLATFORM = 5,
    }

    public List<Button> TriggerButtons = new();
    public ReactionType Type;

    /// <summary>For <see cref="ReactionType.HIDE_REVEAL"/>: the objects start hidden.</summary>
    public bool StartsInHiding;

    public bool DisableRespawn;

    /// <summary>On respawn, every object below the reaction goes back to where it was at the start.</summary>
    public bool EnableRestorePostion;

    /// <summary>Also switch the objects that can be shot apart.</summary>
    public bool EnableExploded;

    /// <summary>Hide and reveal through a dissolve.</summary>
    public bool EnableDisulve;

    /// <summary>Reacts to the hero's presses only; otherwise to shots' and blasts' only.</summary>
    public bool TriggerByPlayerOnly;

    /// <summary>For a toggle, where it stands: HIDE while the objects are hidden, REVEAL_FROM_HIDE while shown.</summary>
    private ReactionType innerType = ReactionType.HIDE;

    private bool asEnteredThePlayerRespawnListener;
    private List<IReveal_Hide>? switchables;
    private List<IReveal_HideExploded>? explodedSwitchables;
    private readonly List<Vector2> startPositions = new();

    /// <summary>The reaction's own object, then its active descendants, parents before children.</summary>
    private readonly List<Transform> innerObjectsTransform = new();

    private readonly List<IPlayerRespawnListener> innerIPlayerRespawnListeners = new();
    private IPlatformTrigger? moveTrigger;

    protected override void OnStart()
    {
        if (TriggerButtons == null || TriggerButtons.Count == 0)
        {
            Engine?.Log.Info($"ERROR - {Name} need to add a trigger Button.");
            return;
        }
        foreach (var button in TriggerButtons)
        {
            if (button == null) continue;
            // A release changes nothing a reaction controls, so only presses are heard.
            button.ButtonPressed += OnButtonPressed;
        }
        CollectActive(Transform);
        if (EnableRestorePostion)
            for (var i = 1; i < innerObjectsTransform.Count; i++)
            {
                var position = innerObjectsTransform[i].Position;
                startPositions.Add(new Vector2(position.X, position.Y));
            }
        if (Type == ReactionType.RESPAWN) SceneObject.GetComponentsInChildren(innerIPlayerRespawnListeners);
        if (Type == ReactionType.MOVEPLATFORM) moveTrigger = GetComponent<IPlatformTrigger>();
        ApplyInitialState();
    }

    private void CollectActive(Transform transform)
    {
        if (!transform.SceneObject.ActiveInHierarchy) return;
        innerObjectsTransform.Add(transform);
        for (var i = 0; i < transform.ChildCount; i++) CollectActive(transform.GetChild(i));
    }

    private void ApplyInitialState()
    {
        if (Type != ReactionType.RESPAWN) BuildSwitchables();
        if (Type == ReactionType.HIDE_REVEAL) innerType = StartsInHiding ? ReactionType.HIDE : ReactionType.REVEAL_FROM_HIDE;
        else if (Type == ReactionType.REVEAL_ALWAYS) innerType = ReactionType.REVEAL_ALWAYS;

        var toggle = Type == ReactionType.HIDE_REVEAL;
        if (Type == ReactionType.REVEAL_FROM_HIDE || (toggle && innerType == ReactionType.HIDE)) HideObjects();
        if (Type == ReactionType.HIDE || (toggle && innerType == ReactionType.REVEAL_FROM_HIDE)) RevealObjects();
        if (innerType == ReactionType.REVEAL_ALWAYS) RevealObjects();
    }

    /// <summary>Built once: the first switchable component of each collected object, in order.</summary>
    private void BuildSwitchables()
    {
        if (switchables == null)
        {
            switchables = new List<IReveal_Hide>();
            foreach (var t in innerObjectsTransform)
                if (t.SceneObject.GetComponent<IReveal_Hide>() is { } switchable) switchables.Add(switchable);
        }
        if (EnableExploded && explodedSwitchables == null)
        {
            explodedSwitchables = new List<IReveal_HideExploded>();
            foreach (var t in innerObjectsTransform)
                if (t.SceneObject.GetComponent<IReveal_HideExploded>() is { } exploded) explodedSwitchables.Add(exploded);
        }
    }

    private void HideObjects() => SwitchObjects(reveal: false);

    private void RevealObjects() => SwitchObjects(reveal: true);

    // Every switch call is served before the exploded ones, so an object that is both gets its switch first.
    private void SwitchObjects(bool reveal)
    {
        if (switchables != null)
            foreach (var s in switchables)
                if (EnableDisulve) _ = reveal ? s.Reveal_Disulve() : s.Hide_Disulve();
                else _ = reveal ? s.Reveal() : s.Hide();
        if (EnableExploded && explodedSwitchables != null)
            foreach (var e in explodedSwitchables)
                _ = reveal ? e.Reveal_Exploded() : e.Hide_Exploded();
    }

    private void OnButtonPressed(Collider2D presser)
    {
        // The button took the press by its own rule; the reaction may still refuse it by this one.
        if (!ButtonPress.Accepts(presser, TriggerByPlayerOnly)) return;
        if (!asEnteredThePlayerRespawnListener) asEnteredThePlayerRespawnListener = AssignObjectToListener();
        switch (Type)
        {
            case ReactionType.HIDE:
                HideObjects();
                break;
            case ReactionType.REVEAL_FROM_HIDE:
            case ReactionType.REVEAL_ALWAYS:
                RevealObjects();
                break;
            case ReactionType.HIDE_REVEAL:
                Toggle();
                break;
            case ReactionType.RESPAWN:
                // The first is the reaction itself.
                for (var i = 1; i < innerIPlayerRespawnListeners.Count; i++)
                    innerIPlayerRespawnListeners[i].OnPlayerRespawnInThisCheckpoint(null!, null!);
                break;
            case ReactionType.MOVEPLATFORM:
                if (moveTrigger != null) moveTrigger.PressTrigger();
                else Engine?.Log.Info($"{Name} need to add a MovePlatformsTrigger Component, in order to work !!!");
                break;
        }
    }

    private void Toggle()
    {
        if (innerType == ReactionType.REVEAL_FROM_HIDE)
        {
            HideObjects();
            innerType = ReactionType.HIDE;
        }
        else if (innerType == ReactionType.HIDE)
        {
            RevealObjects();
            innerType = ReactionType.REVEAL_FROM_HIDE;
        }
    }

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn) return;
        ApplyInitialState();
        if (EnableRestorePostion)
            for (var i = 1; i < innerObjectsTransform.Count; i++)
                innerObjectsTransform[i].Position = new Vector3(startPositions[i - 1], 0f);
        asEnteredThePlayerRespawnListener = false;
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) { }

    public bool AssignObjectToListener() => RespawnRegistration.Current(this, DisableRespawn);
}
