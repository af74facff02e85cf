/*
 * Spawns the shipped touch control and shot spark templates into a scene with nothing else of the
 * game in it and checks how they behave over time. Each test places a template through Spawn, lets
 * the shared world run some frames and then reads the components' state back. The world steps 1/60
 * s a frame, so frame counts stand for times: 60 frames are one second. Input arrives either
 * through the simulated mouse or by calling a button's pointer handlers directly.
 */
using System.Numerics;
using Kalvex.Game.Input;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Tests.Content;

/// <summary>The shipped touch controls and shot spark templates, spawned into a bare headless scene.</summary>
public sealed class ShippedTemplateTests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);

    public void Dispose() => _world.Dispose();

    private SceneObject Spawn(string template, Vector3? position = null) => _world.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, position);

    [Theory]
    [InlineData("Left", true)]
    [InlineData("Right", true)]
    [InlineData("Jump", false)]
    [InlineData("Fire", false)]
    public void AMouseHoldOnATouchButtonPressesThatButtonAlone(string name, bool onTheLeftHalf)
    {
        _world.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var controls = Spawn("TouchControls");
        var canvas = controls.GetComponent<Canvas>()!;
        var buttons = new List<VirtualButton>();
        controls.GetComponentsInChildren(buttons);
        var target = controls.Transform.Find(name)!.SceneObject;
        _world.Run(1);

        // Y grows downwards on the screen, so a rect past half the height is in the lower half.
        var rect = canvas.ToScreen(target.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(onTheLeftHalf, rect.Center.X < canvas.ScreenSize.X / 2);
        Assert.True(rect.Y > canvas.ScreenSize.Y / 2, "touch buttons sit in the lower half");
        _world.Device.MousePosition = rect.Center;
        _world.Device.Hold(KeyCode.Mouse0);
        _world.Run(1);

        // Compares the whole list, not just the target, so a press that also reached a
        // neighbouring button fails.
        foreach (var button in buttons) Assert.Equal(button.SceneObject == target, button.IsPressed);
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void TheTouchButtonFadeDimsAllFourAfterTheFirstPress()
    {
        _world.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var controls = Spawn("TouchControls");
        var jump = controls.Transform.Find("Jump")!.SceneObject.GetComponent<VirtualButton>()!;
        var images = new List<Image>();
        controls.GetComponentsInChildren(images, includeInactive: true);
        // The fire button's hint ring is no picture of a button: clear at rest, and never dimmed.
        var glow = controls.Transform.Find("Fire/Glow")!.SceneObject.GetComponent<Image>()!;
        images.Remove(glow);
        // Five seconds without a touch: no dimming may start before the first press.
        _world.Run(300);
        Assert.All(images, image => Assert.Equal(1f, image.Color.A));

        jump.OnPointerDown(new PointerEventData());
        _world.Run(1);
        jump.OnPointerUp(new PointerEventData());
        // Three seconds after the release, by which time the fade must have ended at 0.2.
        _world.Run(180);
        // Each button's released picture dims; the pressed pictures keep their alpha.
        Assert.Equal(new[] { 0.2f, 1f, 0.2f, 1f, 0.2f, 1f, 0.2f, 1f }, images.Select(i => MathF.Round(i.Color.A, 3)));
        Assert.Equal(0f, glow.Color.A);
    }

    [Fact]
    public void AShotSparkBurstsOnTheParticlesLayerAndRemovesItselfAfterAboutAThirdOfASecond()
    {
        var spark = Spawn("ShotSpark", new Vector3(3, 2, 0));
        var particles = spark.GetComponent<ParticleSystem>()!;
        _world.Run(1);
        Assert.Equal("Particles", particles.SortingLayerName);
        Assert.InRange(particles.ParticleCount, 8, particles.MaxParticles);

        // Sixteen frames in all, about 0.27 s, and the spark still exists; ten more make 26, about
        // 0.43 s, and it must be gone.
        _world.Run(15);
        Assert.False(spark.IsDestroyed);
        _world.Run(10);
        Assert.True(spark.IsDestroyed);
        Assert.Empty(_world.Log);
    }
}
