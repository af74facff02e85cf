/*
 * Runs the boot scene's component frame by frame on a small hand-built scene and checks its three
 * stages: the growing row of dots while it waits, the fade of background and camera to black, and
 * the change to the intro. Boot builds the scene and must come before RunDots, which reads the
 * text the component creates. The last test builds its own scene without any references.
 */
using Kalvex.Game.Menus;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Tests.Menus;

public class FirstSceneTests : IDisposable
{
    // Eighth-second frames keep every sum of frame times exact.
    private const float Frame = 0.125f;

    /// <summary>
    /// Only the intro can be built from here, and the list of built scenes shows that it was
    /// entered exactly once.
    /// </summary>
    private readonly NamedScenes _scenes = new NamedScenes().With(SceneNames.Intro);
    private readonly GameWorld _world = new(Frame);
    /// <summary>
    /// Boot fills these three fields; the test without references leaves them null and must not
    /// read them.
    /// </summary>
    private FirstScene _first = null!;
    private SpriteRenderer _background = null!;
    private Camera _camera = null!;

    private Engine Engine => _world.Engine;

    private void Boot(float timeToWait, string templateText = "")
    {
        Engine.SceneSource = _scenes;
        var scene = Engine.NewScene(SceneNames.Boot);
        _camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        _background = scene.CreateObject("Background").AddComponent<SpriteRenderer>();
        // The template stays outside the scene. The component makes its own text from it, which
        // the tests read as NewLoadingText.
        var template = new SceneObject("Dots");
        template.AddComponent(new WorldText { Text = templateText });
        var boot = scene.CreateObject("Boot");
        // A position away from the origin lets a test see that the new text is placed at the boot
        // object.
        boot.Transform.Position = new System.Numerics.Vector3(1, -2, 0);
        _first = new FirstScene { TimeToWait = timeToWait, LoadingText = template.GetComponent<WorldText>(), BackgroundRenderer = _background, MainCamera = _camera };
        boot.AddComponent(_first);
    }

    /// <summary>The dots after each frame, while the boot scene lasts.</summary>
    private List<string> RunDots(int frames)
    {
        var texts = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // The frame must run before the text is read, since the component creates it only once
            // it runs.
            _world.Run();
            texts.Add(_first.NewLoadingText!.Text);
        }
        return texts;
    }

    /// <summary>
    /// The texts shown in turn, each step written between bars: the first for the twelve frames
    /// before the first change, the others for thirteen frames each.
    /// </summary>
    [Theory]
    [InlineData("", "|.|..|...|")]
    [InlineData("Loading", "Loading||.|..|...")] // any text but dots starts the row again from none
    public void TheDotsGrowToThreeEveryThirteenFramesThenStartAgain(string templateText, string steps)
    {
        Boot(timeToWait: 8f, templateText);

        // Five steps take 12 + 4 × 13 = 64 frames, which is exactly the eight seconds of waiting.
        var texts = RunDots(64);

        var expected = new List<string>();
        foreach (var step in steps.Split('|')) expected.AddRange(Enumerable.Repeat(step, expected.Count == 0 ? 12 : 13));
        Assert.Equal(expected, texts);
        Assert.Equal(new System.Numerics.Vector3(1, -2, 0), _first.NewLoadingText!.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(1f, 12)]
    public void AfterTheDotsThePictureFadesToBlackInAThirdOfASecondAndTheIntroLoads(float timeToWait, int framesToIntro)
    {
        Boot(timeToWait);
        var greys = new List<float>();
        var frames = 0;
        while (Engine.Scene.Name == SceneNames.Boot && frames < 40)
        {
            _world.Run();
            frames++;
            // The frame that enters the intro has no grey to record, so it is counted and the loop
            // ends.
            if (Engine.Scene.Name != SceneNames.Boot) break;
            // The last four frames are three of fading and the one that loads. With a one-second
            // wait of eight frames, greys come from frames 9, 10 and 11, and the intro from frame
            // 12.
            if (frames > framesToIntro - 4)
            {
                Assert.Equal("", _first.NewLoadingText!.Text);
                Assert.Equal(_background.Color, _camera.BackgroundColor);
                Assert.Equal(1f, _background.Color.A);
                greys.Add(_background.Color.R);
            }
        }

        Assert.Equal(framesToIntro, frames);
        Assert.Equal(SceneNames.Intro, Engine.Scene.Name);
        Assert.Equal(new[] { SceneNames.Intro }, _scenes.Built);
        // One minus 1/8, 2/8 and 3/8 of a second over 0.3 s, held at black.
        Assert.Equal(new[] { 1f - 0.125f / 0.3f, 1f - 0.25f / 0.3f, 0f }, greys.ToArray(), new Tolerance(1e-5f));
    }

    [Fact]
    public void WithoutItsReferencesItSaysSoAndStillLoadsTheIntro()
    {
        Engine.SceneSource = _scenes;
        Engine.NewScene(SceneNames.Boot).CreateObject("Boot").AddComponent(new FirstScene { TimeToWait = 0.25f });

        _world.RunUntil(() => Engine.Scene.Name == SceneNames.Intro, 10, "the intro");

        // The whole log is compared, so each missing reference must be reported once, in this
        // order, and not again in every frame.
        Assert.Equal(new[] { "Boot please assign LoadingText", "Boot please assign BackgroundRenderer", "Boot please assign MainCamera" }, _world.Log);
    }

    private sealed class Tolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal but would hash differently, so all share one
        /// hash to keep equal values' hashes equal.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    public void Dispose() => _world.Dispose();
}
