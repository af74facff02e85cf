using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Content;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Content;

/// <summary>The shipped touch controls and shot spark templates, spawned into a bare headless scene.</summary>
public class ShippedTemplateTests
{
    private readonly Engine _engine;
    private readonly ContentLibrary _library;
    private readonly ScriptedInputDevice _input = new();
    private readonly List<string> _log;

    public ShippedTemplateTests()
    {
        var log = new Log();
        _log = log.Capture();
        _library = ShippedScene.OpenLibrary(log);
        _engine = new Engine(log, _library.Project);
        _engine.Input.Device = _input;
    }

    private SceneObject Spawn(string template, Vector3? position = null) => _engine.Scene.Spawn(_library.GetTemplate(template)!, position);

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _engine.Frame(1f / 60f);
    }

    [Theory]
    [InlineData("Left", true)]
    [InlineData("Right", true)]
    [InlineData("Jump", false)]
    [InlineData("Fire", false)]
    public void AMouseHoldOnATouchButtonPressesThatButtonAlone(string name, bool onTheLeftHalf)
    {
        _engine.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var controls = Spawn("TouchControls");
        var canvas = controls.GetComponent<Canvas>()!;
        var buttons = new List<VirtualButton>();
        controls.GetComponentsInChildren(buttons);
        var target = controls.Transform.Find(name)!.SceneObject;
        Run(1);

        var rect = canvas.ToScreen(target.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(onTheLeftHalf, rect.Center.X < canvas.ScreenSize.X / 2);
        Assert.True(rect.Y > canvas.ScreenSize.Y / 2, "touch buttons sit in the lower half");
        _input.MousePosition = rect.Center;
        _input.Hold(KeyCode.Mouse0);
        Run(1);

        foreach (var button in buttons) Assert.Equal(button.SceneObject == target, button.IsPressed);
        Assert.Empty(_log);
    }

    [Fact]
    public void TheTouchButtonFadeDimsAllFourAfterTheFirstPress()
    {
        _engine.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var controls = Spawn("TouchControls");
        var jump = controls.Transform.Find("Jump")!.SceneObject.GetComponent<VirtualButton>()!;
        var images = new List<Image>();
        controls.GetComponentsInChildren(images, includeInactive: true);
        Run(300);
        Assert.All(images, image => Assert.Equal(1f, image.Color.A));

        jump.OnPointerDown(new PointerEventData());
        Run(1);
        jump.OnPointerUp(new PointerEventData());
        Run(180);
        // Each button's released picture dims; the pressed pictures keep their alpha.
        Assert.Equal(new[] { 0.2f, 1f, 0.2f, 1f, 0.2f, 1f, 0.2f, 1f }, images.Select(i => MathF.Round(i.Color.A, 3)));
    }

    [Fact]
    public void AShotSparkBurstsOnTheParticlesLayerAndRemovesItselfAfterAboutAThirdOfASecond()
    {
        var spark = Spawn("ShotSpark", new Vector3(3, 2, 0));
        var particles = spark.GetComponent<ParticleSystem>()!;
        Run(1);
        Assert.Equal("Particles", particles.SortingLayerName);
        Assert.InRange(particles.ParticleCount, 8, particles.MaxParticles);

        Run(15);
        Assert.False(spark.IsDestroyed);
        Run(10);
        Assert.True(spark.IsDestroyed);
        Assert.Empty(_log);
    }
}
