using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Content;
using Kalvex.Platform.Input;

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

    [Fact]
    public void APersonCanWalkThePlayground()
    {
        var log = new Log();
        var library = Open(log);
        var engine = new Engine(log, library.Project) { SceneSource = library };
        var keys = new ScriptedInputDevice();
        engine.Input.Device = keys;
        engine.LoadSceneNow("Playground");
        var body = engine.Scene.Find("Player")!.GetComponent<CharacterController2D>()!;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++) engine.Frame(1f / 60f);
        }

        // Walking right stops at the foot of the 45-degree hill, which is too steep to climb.
        keys.Hold(KeyCode.RightArrow);
        Run(120);
        Assert.InRange(body.Transform.Position.X, 11f, 12.5f);
        Assert.True(body.State.IsGrounded);

        // A jump clears it; walking on goes down the far side, up the gentle ramp and into the shaft.
        keys.Hold(KeyCode.X);
        Run(20);
        keys.Release(KeyCode.X);
        Run(150);
        Assert.True(body.Transform.Position.X > 27, $"stopped at {body.Transform.Position}");
        Assert.Equal(-5, body.Parameters.Gravity);
    }
}
