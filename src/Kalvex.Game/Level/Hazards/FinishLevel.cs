using Kalvex.Platform;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hazards;

/// <summary>The level's finish line: the hero touching it completes the level.</summary>
public sealed class FinishLevel : Component
{
    public string? LevelName;
    public string? Text;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<Hero.Player>() == null) return;
        if (string.IsNullOrEmpty(Text)) Text = "Level Complete!";
        LevelManager.Instance?.GotoNextLevel(LevelName, Text);
    }
}
