using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Level.Hero;
using Kalvex.Game.Projectiles;
using Kalvex.Game.Tests.Content;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Tests.Enemies;

/// <summary>
/// Shipped level 1 with a floor of its own high above the level, far from the hero (who stands at
/// the first checkpoint), where shipped enemy templates are placed. The floor's top is at y 40 from
/// x 199 to 213; walls stand on it where a test puts them.
/// </summary>
internal sealed class EnemyArena : IDisposable
{
    public const float FloorTop = 40f;
    public const int PlatformsLayer = 9, PlayerLayer = 8;

    public readonly ShippedScene Level = new("scn_Level_01");
    public readonly Player Hero;
    public readonly LevelManager Manager;

    public EnemyArena()
    {
        Hero = Level.Find<Player>("Player");
        Manager = Level.Find<LevelManager>("LevelManager");
        Box("Arena Floor", new Vector2(206, FloorTop - .5f), new Vector2(14, 1));
        Level.Run(2);
    }

    public void Dispose() => Level.Dispose();

    public Scene Scene => Level.Scene;

    public SceneObject Box(string name, Vector2 centre, Vector2 size, int layer = PlatformsLayer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        obj.AddComponent(new BoxCollider2D { Size = size });
        Scene.Add(obj);
        return obj;
    }

    /// <summary>A wall of the given height standing on the floor, its inner face at <paramref name="face"/>, on the side <paramref name="side"/> (-1 left, 1 right).</summary>
    public SceneObject Wall(float face, int side, float height = 3) =>
        Box("Wall", new Vector2(face + side * .5f, FloorTop + height / 2), new Vector2(1, height));

    public SceneObject Spawn(string template, Vector2 at, Vector3? scale = null)
    {
        var obj = Scene.Spawn(ShippedContent.Shared.GetTemplate(template)!, new Vector3(at, 0));
        if (scale is { } s) obj.Transform.LocalScale = s;
        return obj;
    }

    /// <summary>A copy of the given shot template flying from <paramref name="from"/> along <paramref name="direction"/>, fired by <paramref name="owner"/>.</summary>
    public SimpleProjectile Shot(string template, Vector2 from, Vector2 direction, SceneObject owner)
    {
        var shot = Spawn(template, from).GetComponent<SimpleProjectile>()!;
        shot.Initialize(owner, direction, Vector2.Zero);
        return shot;
    }

    /// <summary>An object standing for another shooter, away from everything.</summary>
    public SceneObject Stranger(string name) => Scene.CreateObject(name);

    public void Run(int frames = 1) => Level.Run(frames);

    public int RunUntil(Func<bool> condition, int frameLimit, string what) => Level.RunUntil(condition, frameLimit, what);

    public int Frames(float seconds) => (int)MathF.Round(seconds * 60f);

    public List<T> All<T>() where T : class
    {
        var found = new List<T>();
        Scene.FindObjectsOfType(found);
        return found;
    }

    public void DieAndRespawn()
    {
        Manager.KillPlayer();
        RunUntil(() => Hero.IsDead, 10, "the hero dies");
        RunUntil(() => !Hero.IsDead, 240, "the hero respawns");
    }
}
