/*
 * Checks at which checkpoints each way of RespawnRegistration leaves a listener, and what it
 * answers. Register turns a Way into the matching call, and RegisteredAt reads the outcome back
 * from the level manager, removing the listener as it goes. The ways work on the current level, so
 * a LevelWorld has to be alive for them to register anything; the last test shows the answer
 * without one.
 */
using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Platform;

namespace Kalvex.Game.Tests.Level;

public class RespawnRegistrationTests
{
    public enum Way { Current, Authored, CurrentAndNext, AuthoredAndNext, Range }

    /// <summary>
    /// Both markers lie outside the indexes 0 to 3 of the four checkpoints, so neither can be taken
    /// for a real one.
    /// </summary>
    private const int None = -1;
    private const int Stray = 9;

    /// <summary>
    /// Current and CurrentAndNext take no authored checkpoint, so that argument has no effect on
    /// them.
    /// </summary>
    private static bool Register(Way way, IPlayerRespawnListener listener, Checkpoint? authored, bool disabled) => way switch
    {
        Way.Current => RespawnRegistration.Current(listener, disabled),
        Way.Authored => RespawnRegistration.Authored(listener, authored, disabled),
        Way.CurrentAndNext => RespawnRegistration.CurrentAndNext(listener, disabled),
        Way.AuthoredAndNext => RespawnRegistration.AuthoredAndNext(listener, authored, disabled),
        _ => RespawnRegistration.Range(listener, authored, disabled),
    };

    /// <summary>
    /// In a level of four checkpoints whose current one is <paramref name="current"/>, registering
    /// that way, with the checkpoint at <paramref name="authored"/> (one outside the level for
    /// <see cref="Stray"/>, none for <see cref="None"/>), leaves the listener at exactly the
    /// <paramref name="expected"/> checkpoints and answers whether it registered at all.
    /// </summary>
    [Theory]
    [InlineData(Way.Current, 1, None, "1")]
    [InlineData(Way.Authored, 1, None, "1")]
    [InlineData(Way.Authored, 1, 3, "3")]
    [InlineData(Way.Authored, 2, 0, "0")]
    [InlineData(Way.Authored, 1, Stray, "")]
    [InlineData(Way.CurrentAndNext, 1, None, "1 2")]
    [InlineData(Way.CurrentAndNext, 3, None, "3")]
    [InlineData(Way.AuthoredAndNext, 1, None, "1 2")]
    [InlineData(Way.AuthoredAndNext, 3, None, "3")]
    [InlineData(Way.AuthoredAndNext, 2, 0, "0 3")]
    [InlineData(Way.AuthoredAndNext, 1, 1, "1")]
    [InlineData(Way.AuthoredAndNext, 1, 3, "3")]
    [InlineData(Way.AuthoredAndNext, 1, Stray, "2")]
    [InlineData(Way.Range, 1, None, "1 2 3")]
    [InlineData(Way.Range, 0, 2, "0 1 2")]
    [InlineData(Way.Range, 2, 0, "")]
    [InlineData(Way.Range, 1, Stray, "")]
    public void EachWayRegistersAtItsCheckpoints(Way way, int current, int authored, string expected)
    {
        using var level = new LevelWorld(checkpoints: 4);
        level.Run(1);
        // Checkpoint 0 is current without being reached, which the Range row starting at 0 relies
        // on.
        if (current > 0) level.Reach(current);
        var listener = new JournalListener("l", new List<string>());

        // The stray checkpoint hangs under an object that is not added to the scene, so the
        // level's manager does not list it.
        var checkpoint = authored switch
        {
            None => null,
            Stray => LevelWorld.AddCheckpoint(new SceneObject("elsewhere"), "Elsewhere", Vector2.Zero),
            _ => level.Checkpoints[authored],
        };
        var answer = Register(way, listener, checkpoint, disabled: false);
        // In the AuthoredAndNext rows the next checkpoint follows the current one, not the
        // authored one: current 2 with authored 0 gives "0 3". Authored 1 or 3 with current 1 adds
        // no 2.
        Assert.Equal(expected, RegisteredAt(level, listener));
        Assert.Equal(expected.Length > 0, answer);
    }

    [Theory]
    [InlineData(Way.Current)]
    [InlineData(Way.Authored)]
    [InlineData(Way.CurrentAndNext)]
    [InlineData(Way.AuthoredAndNext)]
    [InlineData(Way.Range)]
    public void DisableRespawnRegistersNowhereAndAnswersFalse(Way way)
    {
        using var level = new LevelWorld(checkpoints: 4);
        level.Run(1);
        level.Reach(1);
        var listener = new JournalListener("l", new List<string>());

        // Checkpoint 2 lies ahead of the current 1, so only the disabled flag keeps these ways
        // from registering.
        Assert.False(Register(way, listener, level.Checkpoints[2], disabled: true));
        Assert.Equal("", RegisteredAt(level, listener));
    }

    [Fact]
    public void OutsideALevelNoWayRegisters()
    {
        using (new LevelWorld()) { }
        Assert.Null(LevelManager.Instance);
        var listener = new JournalListener("l", new List<string>());
        foreach (var way in Enum.GetValues<Way>()) Assert.False(Register(way, listener, null, disabled: false));
    }

    /// <summary>The checkpoints the listener is registered at, as "0 2"; takes it out of them.</summary>
    private static string RegisteredAt(LevelWorld level, IPlayerRespawnListener listener)
    {
        // Removal answers whether the listener was there, so it serves as the query. A second call
        // would therefore find nothing.
        var at = new List<int>();
        for (var i = 0; i < level.Checkpoints.Count; i++)
            if (level.Manager.RemoveListenerFromCheckPointList(i, listener)) at.Add(i);
        return string.Join(" ", at);
    }
}
