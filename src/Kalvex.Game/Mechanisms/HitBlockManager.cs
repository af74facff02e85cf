using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// A stack of blocks the hero shoots apart. Usually one block shows at a time and each hit by a
/// shot or a blast breaks it and brings up the next, until the last is gone; acting as one block,
/// every block shows and one hit breaks them all. A respawn at the checkpoint it registered with
/// (at its first hit) builds it again, shown or hidden as the last instant switch left it.
/// </summary>
public sealed class HitBlockManager : Component, IPlayerRespawnListener, IReveal_Hide, IReveal_HideExploded, IDissolveEnd, IDissolveStep
{
    public bool DisableRespawn;

    /// <summary>Every block shows, and one hit breaks them all.</summary>
    public bool ActAsOneBlock;

    /// <summary>Spawn <see cref="ExplosionEffect"/> for every block broken.</summary>
    public bool ExplodeOnHit;

    public SceneObject? ExplosionEffect;

    /// <summary>Played for every block broken; may be empty.</summary>
    public AudioClip? HitSound;

    /// <summary>The checkpoint to register with; empty means the one current when it registers.</summary>
    public Checkpoint? RespawnCheckpoint;

    private bool asEnteredThePlayerRespawnListener;
    private readonly List<HitBlock> blocks = new();
    private int currentBlock;
    private bool exploded;
    private bool inHideMode;
    private bool playerStandOnMe;
    private readonly ShownBlockRenderer shownRenderer;

    public HitBlockManager() => shownRenderer = new ShownBlockRenderer(this);

    /// <summary>Shot apart completely: hits find nothing left to break.</summary>
    public bool Exploded => exploded;

    protected override void OnCreate()
    {
        SceneObject.GetComponentsInChildren(blocks);
        for (var i = 0; i < blocks.Count; i++)
        {
            blocks[i].GotHit += BlockGotHit;
            if (!ActAsOneBlock && i > 0) blocks[i].Show(false);
        }
    }

    protected override void OnStart()
    {
        if (RespawnCheckpoint != null) AssignObjectToListener();
    }

    private void BlockGotHit(Collider2D other)
    {
        if (!ButtonPress.IsShotOrBlast(other)) return;
        if (!DisableRespawn && !asEnteredThePlayerRespawnListener) AssignObjectToListener();
        if (ActAsOneBlock)
        {
            for (; currentBlock < blocks.Count; currentBlock++) BreakCurrentBlock();
            exploded = true;
            return;
        }
        if (exploded || currentBlock >= blocks.Count) return;
        BreakCurrentBlock();
        if (currentBlock == blocks.Count - 1)
        {
            exploded = true;
            return;
        }
        currentBlock++;
        blocks[currentBlock].Show(true);
    }

    private void BreakCurrentBlock()
    {
        blocks[currentBlock].Show(false);
        if (SceneObject.Scene is not { } scene) return;
        if (HitSound != null) AudioSource.PlayClipAtPoint(scene, HitSound, Transform.Position);
        if (ExplodeOnHit && ExplosionEffect != null) scene.Spawn(ExplosionEffect, Transform.Position, Transform.Rotation);
    }

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player)
    {
        if (DisableRespawn) return;
        var visible = !inHideMode;
        for (var i = 0; i < blocks.Count; i++) blocks[i].Show(visible && (ActAsOneBlock || i == 0));
        currentBlock = 0;
        asEnteredThePlayerRespawnListener = false;
        exploded = false;
    }

    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) { }

    public bool AssignObjectToListener()
    {
        asEnteredThePlayerRespawnListener = RespawnRegistration.Authored(this, RespawnCheckpoint, DisableRespawn);
        return asEnteredThePlayerRespawnListener;
    }

    public bool Hide()
    {
        if (!exploded) ShowAll(false);
        inHideMode = true;
        return true;
    }

    public bool Reveal()
    {
        if (!exploded) ShowCurrentBlock();
        inHideMode = false;
        return true;
    }

    public bool Hide_Exploded()
    {
        ShowAll(false);
        exploded = false;
        inHideMode = true;
        return true;
    }

    /// <summary>
    /// Brings back the block it stands on: the last one of a usual stack shot apart. A stack acting
    /// as one block that was shot apart has no such block left, so it comes back whole.
    /// </summary>
    public bool Reveal_Exploded()
    {
        if (ActAsOneBlock && currentBlock >= blocks.Count)
        {
            currentBlock = 0;
            ShowAll(true);
        }
        else
        {
            ShowCurrentBlock();
        }
        exploded = false;
        inHideMode = false;
        return true;
    }

    /// <summary>
    /// Only the shown block fades; the others go at once. Under the hero the stack stays solid until
    /// it has faded, otherwise it stops being solid as the fade begins.
    /// </summary>
    public bool Hide_Disulve()
    {
        playerStandOnMe = HeroStandsOnStack();
        if (!playerStandOnMe) SwitchColliders(false);
        StartRoutine(Dissolve.Fade(Engine!, shownRenderer, Dissolve.DefaultTime, reveal: false, this, eachStep: this));
        return true;
    }

    /// <summary>The block shown as it starts fades in, and becomes solid at the end.</summary>
    public bool Reveal_Disulve()
    {
        var target = new List<Renderer>(1);
        if (currentBlock < blocks.Count && blocks[currentBlock].BlockRenderer is { } renderer) target.Add(renderer);
        StartRoutine(Dissolve.Fade(Engine!, target, Dissolve.DefaultTime, reveal: true, this));
        return true;
    }

    public void DissolveStepped()
    {
        for (var i = 0; i < blocks.Count; i++)
            if (i != currentBlock && blocks[i].BlockRenderer is { } renderer) renderer.Enabled = false;
    }

    public void DissolveEnded(bool revealed)
    {
        if (revealed)
        {
            if (currentBlock < blocks.Count && blocks[currentBlock].BlockCollider is { } collider) collider.Enabled = true;
            return;
        }
        for (var i = 0; i < blocks.Count; i++)
            if (blocks[i].BlockRenderer is { } renderer) renderer.Enabled = false;
        if (playerStandOnMe) SwitchColliders(false);
    }

    /// <summary>The hero stands on the stack when he stands on its own object or on any of its blocks.</summary>
    private bool HeroStandsOnStack()
    {
        var standOn = SceneObject.Scene?.Find("Player")?.GetComponent<Player>()?.StandOn;
        if (standOn == null) return false;
        if (standOn == SceneObject) return true;
        for (var i = 0; i < blocks.Count; i++)
            if (blocks[i].SceneObject == standOn) return true;
        return false;
    }

    private void ShowCurrentBlock()
    {
        if (currentBlock < blocks.Count) blocks[currentBlock].Show(true);
    }

    private void ShowAll(bool on)
    {
        for (var i = 0; i < blocks.Count; i++) blocks[i].Show(on);
    }

    private void SwitchColliders(bool on)
    {
        for (var i = 0; i < blocks.Count; i++)
            if (blocks[i].BlockCollider is { } collider) collider.Enabled = on;
    }

    /// <summary>What the hide dissolve fades: the renderer of the block shown at each step, none past the last.</summary>
    private sealed class ShownBlockRenderer(HitBlockManager stack) : IReadOnlyList<Renderer>
    {
        public int Count => 1;

        public Renderer this[int index] =>
            stack.currentBlock < stack.blocks.Count ? stack.blocks[stack.currentBlock].BlockRenderer! : null!;

        public IEnumerator<Renderer> GetEnumerator()
        {
            yield return this[0];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
