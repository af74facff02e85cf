using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hazards;

/// <summary>On the hero: what happens when his box crosses a side of the level's playing field.</summary>
public sealed class PlayerBounds : Component
{
    public enum BoundsBehavior
    {
        Nothing = 0,
        Constrain = 1,
        Kill = 2,
    }

    public BoxCollider2D? Bounds;
    public BoundsBehavior Above;
    public BoundsBehavior Below;
    public BoundsBehavior Left;
    public BoundsBehavior Right;
    private Hero.Player? _player;
    private BoxCollider2D? _boxCollider;

    protected override void OnStart()
    {
        _player = GetComponent<Hero.Player>();
        _boxCollider = GetComponent<BoxCollider2D>();
        if (Bounds == null) Engine?.Log.Info("please assign the PlayerBounds Bounds");
        if (_player == null || _boxCollider == null) Engine?.Log.Info("PlayerBounds belongs on the Player with its BoxCollider2D");
    }

    protected override void OnUpdate()
    {
        if (_player == null || _boxCollider == null || Bounds == null || _player.IsDead) return;
        var scale = Transform.LocalScale;
        var half = new Vector2(_boxCollider.Size.X * MathF.Abs(scale.X), _boxCollider.Size.Y * MathF.Abs(scale.Y)) / 2;
        var field = Bounds.Bounds;

        // Each side reads the position the previous side left.
        var p = Position;
        if (Above != BoundsBehavior.Nothing && p.Y + half.Y > field.YMax) Apply(Above, new Vector2(p.X, field.YMax - half.Y));
        p = Position;
        if (Below != BoundsBehavior.Nothing && p.Y - half.Y < field.Y) Apply(Below, new Vector2(p.X, field.Y + half.Y));
        p = Position;
        if (Right != BoundsBehavior.Nothing && p.X + half.X > field.XMax) Apply(Right, new Vector2(field.XMax - half.X, p.Y));
        p = Position;
        if (Left != BoundsBehavior.Nothing && p.X - half.X < field.X) Apply(Left, new Vector2(field.X + half.X, p.Y));
    }

    private Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    private void Apply(BoundsBehavior behavior, Vector2 point)
    {
        if (behavior == BoundsBehavior.Kill) LevelManager.Instance?.KillPlayer();
        else if (behavior == BoundsBehavior.Constrain) Transform.Position = new Vector3(point, 0);
    }
}
