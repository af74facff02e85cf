/*
 * Runs each listed level for 60 frames with a ContactRecorder on both bounds boxes and on the
 * player, then compares the trigger contacts they heard.
 */
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Content;

/// <summary>The levels' bounds boxes are read for their size only: no trigger is ever in contact with them.</summary>
public sealed class ShippedBoundsTests : IDisposable
{
    /// <summary>
    /// The manager instance is static, so it is dropped before and after each case to keep one
    /// level's state out of the next.
    /// </summary>
    public ShippedBoundsTests() => GameManager.DropInstance();

    public void Dispose() => GameManager.DropInstance();

    private sealed class ContactRecorder : Component
    {
        public readonly List<string> Heard = new();

        protected override void OnTriggerEnter(Collider2D other) => Heard.Add(other.Name);
    }

    [Theory]
    [InlineData("scn_Level_01")]
    [InlineData("scn_Level_02")]
    [InlineData("scn_Level_03")]
    [InlineData("scn_Level_04")]
    public void TheBoundsBoxesMeetNoTriggerWhileTheHeroStillMeetsHisCheckpoint(string sceneName)
    {
        using var level = new ShippedScene(sceneName);
        var bounds = new[] { "Level Bounds", "Camera Bounds" }
            .Select(name => level.Scene.Find(name)!.AddComponent<ContactRecorder>()).ToList();
        var hero = level.Scene.Find("Player")!.AddComponent<ContactRecorder>();
        level.Run(60);

        Assert.All(bounds, b => Assert.Empty(b.Heard));
        // Proves that contacts are reported at all; without it, the empty lists above would also
        // pass if triggers never fired.
        Assert.Contains(hero.Heard, name => name.StartsWith("Checkpoint"));
    }
}
