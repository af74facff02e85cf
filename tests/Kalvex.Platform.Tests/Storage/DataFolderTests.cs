/*
 * Checks the precedence DataFolder.Resolve follows: an explicit path, then the game's environment
 * variable, then a rooted folder named after the game. The steps run from weakest to strongest, so
 * each new source has to override the one before it.
 */
using Kalvex.Platform.Application;
using Kalvex.Platform.Storage;

namespace Kalvex.Platform.Tests.Storage;

public class DataFolderTests
{
    // A variable of this test's own, so that neither the machine's settings nor other tests interfere.
    private readonly GameIdentity _game = new("Demo", "demo-game", "DEMO_DATA_" + Guid.NewGuid().ToString("N"), "DEMO_CONTENT", "demo");

    [Fact]
    public void TheGivenPathWinsThenTheGamesVariableThenAFolderOfTheGamesName()
    {
        var conventional = DataFolder.Resolve(_game);
        Assert.True(Path.IsPathRooted(conventional));
        Assert.Equal("demo-game", Path.GetFileName(conventional));

        var named = Path.Combine(Path.GetTempPath(), "demo-named");
        Environment.SetEnvironmentVariable(_game.DataFolderVariable, named);
        try
        {
            Assert.Equal(named, DataFolder.Resolve(_game));
            // The variable is still set here, so this proves the argument wins, and that a
            // relative path is made absolute.
            Assert.Equal(Path.GetFullPath("given"), DataFolder.Resolve(_game, "given"));
        }
        finally
        {
            // Setting null deletes the variable, which would otherwise stay for the whole test
            // process.
            Environment.SetEnvironmentVariable(_game.DataFolderVariable, null);
        }
    }
}
