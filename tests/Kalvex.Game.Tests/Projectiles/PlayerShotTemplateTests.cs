using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Tiles;

namespace Kalvex.Game.Tests.Projectiles;

/// <summary>The shipped shot template in a small level of shipped settings.</summary>
public sealed class PlayerShotTemplateTests : IDisposable
{
    private readonly GameWorld _world = new(1f / 60f, content: ShippedContent.Shared);

    public void Dispose() => _world.Dispose();

    private SimpleProjectile Fire(Vector2 direction)
    {
        var hero = _world.Scene.CreateObject("Player");
        hero.Layer = ShippedContent.Shared.Project.Layers.NameToLayer("Player");
        var shot = _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("PlayerShot")!, new Vector3(0, 1.5f, 0)).GetComponent<SimpleProjectile>()!;
        shot.Initialize(hero, direction, Vector2.Zero);
        return shot;
    }

    [Fact]
    public void AShotEndsOnATileMapWall()
    {
        var map = new TileMap
        {
            Rows = { "#", "#", "#" },
            Legend = { new TileLegendEntry { Symbol = '#', Collider = TileCollider.Solid, Layer = "Platforms" } },
        };
        var level = new SceneObject("Level");
        level.Transform.LocalPosition = new Vector3(4, 0, 0);
        level.AddComponent(map);
        _world.Scene.Add(level);

        var shot = Fire(Vector2.UnitX);
        _world.Run(30);
        Assert.True(shot.SceneObject.IsDestroyed);
        // It reaches the wall at x 3.85 and is seen there at the next physics step, inside the one-cell wall.
        Assert.InRange(shot.Transform.Position.X, 3.85f, 5f);
        Assert.Empty(_world.Log);
    }

    [Fact]
    public void AShotInTheOpenEndsWhenItsLifetimeRunsOut()
    {
        var shot = Fire(-Vector2.UnitX);
        var lifetimeFrames = (int)(shot.TimeToLive * 60);
        var range = shot.Speed * shot.TimeToLive;
        _world.Run(lifetimeFrames - 2);
        Assert.False(shot.SceneObject.IsDestroying);
        _world.Run(4);
        Assert.True(shot.SceneObject.IsDestroyed);
        Assert.Equal(-range, shot.Transform.Position.X, .5f);
    }

    [Fact]
    public void TheOneShotSoundTemplateRemovesItselfAfterPlaying()
    {
        var sound = _world.Scene.Spawn(ShippedContent.Shared.GetTemplate("SfxOneShot")!).GetComponent<AudioSource>()!;
        sound.Clip = new AudioClip("hit", .2f);
        sound.Play();
        _world.Run(20);
        Assert.True(sound.SceneObject.IsDestroyed);
    }
}
