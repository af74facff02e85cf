/*
 * Drives ButtonReaction through real buttons and checks what happens to the blocks below it.
 * Reaction builds the "Doors" object with its blocks but leaves it out of the scene, so a test can
 * still add components or listeners; Start then adds it and runs the first frame. Press brings the
 * hero to a button and waits for a fade to finish, and Shown reads the blocks. Buttons and root
 * are kept in fields, so Part and Press work on what Reaction built last. Recorder and
 * CountingTrigger are the doubles that note respawn calls and platform presses.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Tests.Level;
using Kalvex.Platform;
using static Kalvex.Game.Mechanisms.ButtonReaction;
using static Kalvex.Game.Tests.Mechanisms.Switches;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>
/// Reactions driven by two hero buttons, over blocks placed high above the hero: "A", "B" with its
/// child "C", and "Asleep", inactive from the start.
/// </summary>
public class ButtonReactionTests : IDisposable
{
    private readonly LevelWorld _level = new();
    private readonly List<Button> _buttons = new();
    private SceneObject _root = null!;

    public void Dispose() => _level.Dispose();

    private ButtonReaction Reaction(ReactionType type, Action<ButtonReaction>? setup = null, int buttons = 2, bool heroButtons = true)
    {
        // Creates just the buttons that are still missing, so the list index stays the number that
        // Press takes. With buttons at 0 the reaction gets an empty list.
        for (var i = _buttons.Count; i < buttons; i++)
            _buttons.Add(Switches.Button(_level.Scene, "Button " + i, new Vector2(4 + 2 * i, 0), heroButtons));
        _root = new SceneObject("Doors");
        _root.Transform.LocalPosition = new Vector3(0, 20, 0);
        var reaction = new ButtonReaction { Type = type, TriggerByPlayerOnly = true, TriggerButtons = _buttons.GetRange(0, buttons) };
        // Runs after the defaults are set, so a test can override them, and before the component
        // joins its object.
        setup?.Invoke(reaction);
        _root.AddComponent(reaction);
        Block("A", new Vector2(0, 20), _root);
        var b = Block("B", new Vector2(2, 20), _root);
        Block("C", new Vector2(2, 22), b);
        // Made inactive before the scene ever sees it, which is the state the reaction has to
        // leave alone.
        Block("Asleep", new Vector2(4, 20), _root).SetActive(false);
        return reaction;
    }

    private void Start(ButtonReaction reaction)
    {
        _level.Scene.Add(reaction.SceneObject);
        _level.Run(1);
    }

    private SceneObject Part(string path) => _root.Transform.Find(path)!.SceneObject;

    /// <summary>Whether A, B and C are shown; they always switch together.</summary>
    private bool Shown()
    {
        var a = Switches.Shown(Part("A"));
        Assert.Equal(a, Switches.Shown(Part("B")));
        Assert.Equal(a, Switches.Shown(Part("B/C")));
        // This block is inactive yet expected to count as shown: the check is that the reaction
        // did not hide it, not that it is active.
        Assert.True(Switches.Shown(Part("Asleep")), "an object inactive at the start was switched");
        return a;
    }

    private void Press(int button)
    {
        _level.PressWith(_level.Hero.SceneObject, _buttons[button]);
        _level.Run(4); // lets a dissolve end
    }

    /// <summary>
    /// The three last columns are whether the blocks are shown after the start, after a press of
    /// button 0 and after a press of button 1. HIDE_REVEAL started in hiding, for example, goes
    /// hidden, shown, hidden.
    /// </summary>
    private static readonly (ReactionType Type, bool StartsInHiding, bool AtStart, bool AfterFirst, bool AfterSecond)[] Switching =
    [
        (ReactionType.HIDE, false, true, false, false),
        (ReactionType.REVEAL_FROM_HIDE, false, false, true, true),
        (ReactionType.REVEAL_ALWAYS, false, true, true, true),
        (ReactionType.HIDE_REVEAL, false, true, false, true),
        (ReactionType.HIDE_REVEAL, true, false, true, false),
    ];

    /// <summary>Every row of the switching table, at once and through a dissolve.</summary>
    public static TheoryData<ReactionType, bool, bool, bool, bool, bool> SwitchingCases()
    {
        // Five rows, each without and with a dissolve, make ten cases. The dissolve flag is put in
        // third place to match the parameters of the theory.
        var cases = new TheoryData<ReactionType, bool, bool, bool, bool, bool>();
        foreach (var dissolve in new[] { false, true })
            foreach (var (type, hiding, start, first, second) in Switching) cases.Add(type, hiding, dissolve, start, first, second);
        return cases;
    }

    [Theory]
    [MemberData(nameof(SwitchingCases))]
    public void EachTypeSetsItsStartAndReactsToEitherButton(ReactionType type, bool startsInHiding, bool dissolve, bool atStart, bool afterFirst, bool afterSecond)
    {
        Start(Reaction(type, r => (r.StartsInHiding, r.EnableDisulve) = (startsInHiding, dissolve)));
        // A dissolve fades at the start too, a reveal from transparent.
        var step = LevelWorld.Frame / .3f;
        // One frame has run, so a dissolve has moved by one step: a reveal is at step, a hide at 1
        // - step. Without a dissolve the alpha is 1 even for hidden blocks, because hiding at once
        // does not go through the alpha.
        Assert.Equal(!dissolve ? 1f : atStart ? step : 1f - step, Alpha(Part("A")), 1e-5f);
        _level.Run(4);
        Assert.Equal(atStart, Shown());
        Press(0);
        Assert.Equal(afterFirst, Shown());
        // The other button continues from the state the first one left, so a HIDE_REVEAL hidden by
        // button 0 is shown again by button 1.
        Press(1);
        Assert.Equal(afterSecond, Shown());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // the button clicks for the hero, the reaction ignores him
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void TheReactionFiltersThePressesItsButtonsAccept(bool heroButton, bool reactionByPlayer, bool hides)
    {
        var reaction = Reaction(ReactionType.HIDE, r => r.TriggerByPlayerOnly = reactionByPlayer, buttons: 1, heroButtons: heroButton);
        var shot = Shot(_level.Scene);
        var clicks = 0;
        _buttons[0].ButtonPressed += _ => clicks++;
        Start(reaction);
        _level.PressWith(heroButton ? _level.Hero.SceneObject : shot, _buttons[0]);
        // Proves that the press got through to the button, so blocks that stay shown are down to
        // the reaction's own filter.
        Assert.Equal(1, clicks);
        Assert.Equal(!hides, Shown());
    }

    [Fact]
    public void ARevealAlwaysBringsBackWhatAnotherReactionHid()
    {
        var always = Reaction(ReactionType.REVEAL_ALWAYS, buttons: 2);
        // Splits the buttons between two reactions on the same object: button 0 reveals, button 1
        // hides.
        always.TriggerButtons = [_buttons[0]];
        _root.AddComponent(new ButtonReaction { Type = ReactionType.HIDE, TriggerByPlayerOnly = true, TriggerButtons = [_buttons[1]] });
        Start(always);
        Press(1);
        Assert.False(Shown());
        Press(0);
        Assert.True(Shown());
        // A second round shows that the reveal is not used up by its first press.
        Press(1);
        Press(0);
        Assert.True(Shown());
    }

    [Fact]
    public void ARespawnReactionResetsTheListenersBelowItWithNeitherCheckpointNorHero()
    {
        var reaction = Reaction(ReactionType.RESPAWN, buttons: 1);
        var journal = new List<string>();
        Part("A").AddComponent(new Recorder(journal));
        Part("B/C").AddComponent(new Recorder(journal));
        var lever = Switches.Button(_level.Scene, "Lever", new Vector2(-3, 20), byPlayer: true, b => b.OneUseButton = true);
        // Placing the lever below "Doors" puts it among the objects the reaction resets, while
        // button 0 stays outside.
        lever.SceneObject.SetParent(_root);
        var levers = 0;
        lever.ButtonPressed += _ => levers++;
        Start(reaction);

        _level.PressWith(_level.Hero.SceneObject, lever);
        // The lever is single use, so this press is not announced until the reaction has reset it.
        _level.PressWith(_level.Hero.SceneObject, lever);
        Assert.Equal(1, levers);

        Press(0);
        Assert.Equal(["A (no checkpoint, no hero)", "C (no checkpoint, no hero)"], journal);
        _level.PressWith(_level.Hero.SceneObject, lever);
        Assert.Equal(2, levers);
        Press(0);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void ARespawnPutsThePressedObjectsBackInTheirStartAndPlaceButNotTheReactionsOwnObject()
    {
        var reaction = Reaction(ReactionType.HIDE, r => r.EnableRestorePostion = true);
        Start(reaction);
        Press(0);
        Assert.False(Shown());
        // Moving the root drags all the blocks along, B included. They are expected back at their
        // world positions from the start, not at places relative to the moved root.
        _root.Transform.Position = new Vector3(50, 50, 3);
        Part("A").Transform.Position = new Vector3(9, 9, 9);
        Part("B/C").Transform.Position = new Vector3(-9, 0, 0);

        _level.Checkpoints[0].SpawnPlayer(_level.Hero);
        Assert.True(Shown());
        Assert.Equal(new Vector3(50, 50, 3), _root.Transform.Position);
        Assert.Equal(new Vector3(0, 20, 0), Part("A").Transform.Position);
        Assert.Equal(new Vector3(2, 20, 0), Part("B").Transform.Position);
        Assert.Equal(new Vector3(2, 22, 0), Part("B/C").Transform.Position);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)] // not pressed since the last respawn, so not registered
    [InlineData(true, true, true)]
    public void AReactionRegistersAtItsFirstPressWithTheCurrentCheckpointAndHonoursDisableRespawn(bool disableRespawn, bool pressAgain, bool hiddenAfterSecondRespawn)
    {
        var reaction = Reaction(ReactionType.HIDE, r => r.DisableRespawn = disableRespawn);
        Start(reaction);
        // Reached before the press, so the reaction has to register at checkpoint 1, where both
        // respawns take place.
        _level.Reach(1);
        Press(0);
        _level.Checkpoints[1].SpawnPlayer(_level.Hero);
        Assert.Equal(!disableRespawn, Shown());

        HideByHand();
        // The blocks are hidden already, so this press matters for registering again. Without it
        // the second respawn leaves them hidden, as the second row expects.
        if (pressAgain) Press(0);
        _level.Checkpoints[1].SpawnPlayer(_level.Hero);
        Assert.Equal(hiddenAfterSecondRespawn, !Shown());
    }

    /// <summary>Hides the blocks without pressing, as something else in the level might.</summary>
    private void HideByHand()
    {
        // Each block is hidden separately, C too although it sits below B, because Shown requires
        // all three to agree.
        foreach (var part in new[] { "A", "B", "B/C" }) Part(part).GetComponent<Hideable>()!.Hide();
    }

    [Fact]
    public void AMovePlatformReactionPressesTheTriggerOnItsOwnObjectOrSaysItHasNone()
    {
        var reaction = Reaction(ReactionType.MOVEPLATFORM, buttons: 1);
        var trigger = _root.AddComponent<CountingTrigger>();
        Start(reaction);
        Press(0);
        Press(0);
        Assert.Equal(2, trigger.Presses);
        Assert.True(Shown());

        var bare = new SceneObject("Lift") { };
        bare.AddComponent(new ButtonReaction { Type = ReactionType.MOVEPLATFORM, TriggerByPlayerOnly = true, TriggerButtons = [_buttons[0]] });
        _level.Scene.Add(bare);
        _level.Run(1);
        Press(0);
        // Both reactions listen to button 0, so the one press raises the count from 2 to 3 and
        // also reaches the lift that has no trigger.
        Assert.Equal(3, trigger.Presses);
        Assert.Equal(["Lift need to add a MovePlatformsTrigger Component, in order to work !!!"],
            _level.Log.Where(l => l.StartsWith("Lift")));
    }

    [Fact]
    public void AReactionWithoutButtonsSaysSoOnceAndStaysInert()
    {
        var reaction = Reaction(ReactionType.REVEAL_FROM_HIDE, buttons: 0);
        Start(reaction);
        _level.Checkpoints[0].SpawnPlayer(_level.Hero);
        _level.Run(2);
        // With a button this type would start hidden; blocks still shown mean that nothing was
        // hidden at the start either.
        Assert.True(Shown());
        Assert.Equal(["ERROR - Doors need to add a trigger Button."], _level.Log.Where(l => l.Contains("Doors")));
    }
}

/// <summary>Journals the respawn calls it gets, with what it was given.</summary>
internal sealed class Recorder(List<string> journal) : Component, IPlayerRespawnListener
{
    /// <summary>
    /// Entries of a Recorder made this way go to a list of its own that no test reads.
    /// </summary>
    public Recorder() : this(new List<string>()) { }

    public void OnPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) =>
        journal.Add($"{Name} ({(checkpoint == null ? "no checkpoint" : checkpoint.Name)}, {(player == null ? "no hero" : "hero")})");

    /// <summary>
    /// Left out of the journal, so one respawn adds one entry per Recorder.
    /// </summary>
    public void EndPlayerRespawnInThisCheckpoint(Checkpoint checkpoint, Player player) { }

    public bool AssignObjectToListener() => RespawnRegistration.Current(this);
}

/// <summary>Stands in for the platform trigger and counts its presses.</summary>
public sealed class CountingTrigger : Component, IPlatformTrigger
{
    public int Presses;

    public void PressTrigger() => Presses++;
}
