using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Audio;
using Kalvex.Platform.Content;
using Kalvex.Platform.Tiles;

namespace Kalvex.Game.Tests.Projectiles;

/// <summary>The shipped shot template in a small level of shipped settings.</summary>
public class PlayerShotTemplateTests
{
    private readonly Log _log = new();
    private readonly List<string> _lines;
    private readonly ContentLibrary _library;
    private readonly Engine _engine;

    public PlayerShotTemplateTests()
    {
        _lines = _log.Capture();
        _library = ShippedScene.OpenLibrary(_log);
        _engine = new Engine(_log, _library.Project);
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++) _engine.Frame(1f / 60f);
    }

    private SimpleProjectile Fire(Vector2 direction)
    {
        var hero = _engine.Scene.CreateObject("Player");
        hero.Layer = _library.Project.Layers.NameToLayer("Player");
        var shot = _engine.Scene.Spawn(_library.GetTemplate("PlayerShot")!, new Vector3(0, 1.5f, 0)).GetComponent<SimpleProjectile>()!;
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
        _engine.Scene.Add(level);

        var shot = Fire(Vector2.UnitX);
        Run(30);
        Assert.True(shot.SceneObject.IsDestroyed);
        // It reaches the wall at x 3.85 and is seen there at the next physics step, inside the one-cell wall.
        Assert.InRange(shot.Transform.Position.X, 3.85f, 5f);
        Assert.Empty(_lines);
    }

    [Fact]
    public void AShotInTheOpenEndsWhenItsLifetimeRunsOut()
    {
        var shot = Fire(-Vector2.UnitX);
        var lifetimeFrames = (int)(shot.TimeToLive * 60);
        var range = shot.Speed * shot.TimeToLive;
        Run(lifetimeFrames - 2);
        Assert.False(shot.SceneObject.IsDestroying);
        Run(4);
        Assert.True(shot.SceneObject.IsDestroyed);
        Assert.Equal(-range, shot.Transform.Position.X, .5f);
    }

    [Fact]
    public void TheOneShotSoundTemplateRemovesItselfAfterPlaying()
    {
        var sound = _engine.Scene.Spawn(_library.GetTemplate("SfxOneShot")!).GetComponent<AudioSource>()!;
        sound.Clip = new AudioClip("hit", .2f);
        sound.Play();
        Run(20);
        Assert.True(sound.SceneObject.IsDestroyed);
    }
}
