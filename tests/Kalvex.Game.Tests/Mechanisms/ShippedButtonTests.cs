/*
 * Strikes the shipped button templates with shipped projectiles and checks the animation states,
 * the sound and spark, and the press event. Spawn passes no position, so the tests rely on button
 * and projectile meeting where their templates put them. The world steps 1/60 s a frame, so a run
 * of 60 frames is a second.
 */
using Kalvex.Game.Mechanisms;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Audio;

namespace Kalvex.Game.Tests.Mechanisms;

/// <summary>The shipped buttons, struck by the shipped hero's shot in a bare scene.</summary>
public sealed class ShippedButtonTests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);

    public void Dispose() => _world.Dispose();

    private SceneObject Spawn(string template) => _world.Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!);

    /// <summary>A parked hero's shot on the button for a frame, then gone.</summary>
    private void Strike()
    {
        var shot = Spawn("PlayerShot");
        // Without speed the shot stays where it was spawned and spends its frame on the button.
        shot.GetComponent<SimpleProjectile>()!.Speed = 0;
        _world.Run(1);
        // A shot that hit may already be on its way out, so only one that is not gets destroyed
        // here.
        if (!shot.IsDestroying) _world.Scene.Destroy(shot);
        _world.Run(1);
    }

    [Theory]
    [InlineData("FloorButton")]
    [InlineData("ShotButton")]
    public void AButtonClicksSpringsBackThenStaysSpentAndARespawnMakesItIdle(string template)
    {
        var obj = Spawn(template);
        var button = obj.GetComponent<Button>()!;
        var animator = obj.GetComponent<Animator>()!;
        button.TriggerByPlayerOnlyButton = false;
        _world.Run(1);

        Strike();
        Assert.True(animator.IsInState(0, "Button_Click"));
        // An object without an AudioSource yields null, which would equal a missing ClickSound;
        // the last condition rules that match out.
        Assert.Contains(_world.Scene.Roots, o => o.GetComponent<AudioSource>()?.Clip == button.ClickSound && button.ClickSound != null);
        Assert.Contains(_world.Scene.Roots, o => o.Name == "ButtonSpark");
        _world.Run(60);
        Assert.True(animator.IsInState(0, "Button_Idle"));

        button.OneUseButton = true;
        Strike();
        _world.Run(60);
        Assert.True(animator.IsInState(0, "Button_Click_and_Disabled"));
        button.OnPlayerRespawnInThisCheckpoint(null!, null!);
        _world.Run(1);
        Assert.True(animator.IsInState(0, "Button_Idle"));
        Assert.Empty(_world.Log);
    }

    [Theory]
    [InlineData("FireBall")]
    [InlineData("Explosion")]
    public void AShippedFireballOrBlastPressesTheShotButton(string template)
    {
        var button = Spawn("ShotButton").GetComponent<Button>()!;
        var presses = 0;
        button.ButtonPressed += _ => presses++;
        _world.Run(1);

        Spawn(template);
        // Ten frames leave time for further presses, so a count of 1 means the projectile pressed
        // only once.
        _world.Run(10);

        Assert.Equal(1, presses);
    }
}
