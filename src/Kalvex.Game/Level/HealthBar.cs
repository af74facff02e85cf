using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Level;

/// <summary>A bar scaled to the hero's health, its colour blended between two ends.</summary>
public sealed class HealthBar : Component
{
    public Hero.Player? Player;
    public Transform? ForegroundSprite;
    public SpriteRenderer? ForegroundRenderer;
    public Color MaxHealthColor = new(1, 63 / 255f, 63 / 255f, 1);
    public Color MinHealthColor = new(64 / 255f, 137 / 255f, 1, 1);

    protected override void OnUpdate()
    {
        if (Player == null) return;
        var fraction = Player.Health / Player.MaxHealth;
        if (ForegroundSprite != null) ForegroundSprite.LocalScale = new Vector3(fraction, 1, 1);
        if (ForegroundRenderer != null) ForegroundRenderer.Color = Color.Lerp(MaxHealthColor, MinHealthColor, Math.Clamp(fraction, 0f, 1f));
    }
}
