namespace Kalvex.Platform.Animation;

/// <summary>A timeline that a state plays: how long it lasts and whether it starts over at the end.</summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }
}
