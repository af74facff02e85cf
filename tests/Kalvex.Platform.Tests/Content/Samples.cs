using System.Numerics;
using Kalvex.Platform.Physics;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Waypoint
{
    public Vector2 Point;
    public float Wait;
    public Transform? Marker;
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class Sample : Component
{
    public bool Flag;
    public int Count;
    public float Speed;
    public double Precise;
    public string Label = "";
    public Mood Mood;
    public Vector2 Size;
    public Vector3 Offset3;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public LayerMask Mask;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Words = new();
    public Waypoint Home = new();
    public List<Waypoint> Route = new();
    public SceneObject? Target;
    public Transform? Anchor;
    public BoxCollider2D? Box;
    public SceneObject? Shot;
    public Sprite? Look;

    /// <summary>What <see cref="Count"/> held when the component was created.</summary>
    public int CountOnCreate { get; private set; } = -1;

    protected internal override void OnCreate() => CountOnCreate = Count;
}

/// <summary>Stands in for a game marker component that a tile legend names.</summary>
public sealed class Marker : Component;

public static class First
{
    public sealed class Twin : Component;
}

public static class Second
{
    public sealed class Twin : Component;
}
