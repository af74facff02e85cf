using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Content;

namespace Kalvex.Game.Tests.Content;

public class ShippedContentTests
{
    private static ContentLibrary Open(Log log)
    {
        var root = ContentLibrary.FindContentRoot();
        Assert.NotNull(root);
        var library = new ContentLibrary(root!, log);
        library.Types.AddAssembly(typeof(LevelManager).Assembly);
        return library;
    }

    [Fact]
    public void EveryContentFileIsValid()
    {
        var library = Open(new Log());
        var problems = library.ValidateAll().Select(p => p.ToString()).ToList();
        Assert.True(problems.Count == 0, "content problems:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void PlaygroundLoadsAndItsBodyComesToRestOnTheGround()
    {
        var log = new Log();
        var lines = log.Capture();
        var library = Open(log);
        var engine = new Engine(log, library.Project) { SceneSource = library };
        Assert.True(engine.LoadSceneNow("Playground"));
        for (var i = 0; i < 120; i++) engine.Frame(1f / 60f);

        var body = engine.Scene.Find("Player")!.GetComponent<CharacterController2D>()!;
        Assert.True(body.State.IsGrounded);
        Assert.Equal(2f, body.Transform.Position.Y, 1e-3f);
        Assert.NotNull(LevelManager.Instance);
        Assert.Empty(lines);
    }
}
