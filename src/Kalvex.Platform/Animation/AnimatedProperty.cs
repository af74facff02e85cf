namespace Kalvex.Platform.Animation;

/// <summary>What a clip curve drives on its object. Content writes the names given in <see cref="AnimatedProperties"/>.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The sprite renderer's colour channels.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The sprite renderer's picture, from a list of frames.</summary>
    Sprite,
    /// <summary>The enabled flag of a component (a renderer unless the curve names another type).</summary>
    Enabled,
    /// <summary>The object's own active flag.</summary>
    Active,
    CameraSize,
    ImageColorR, ImageColorG, ImageColorB, ImageColorA,
    TextColorR, TextColorG, TextColorB, TextColorA,
    CanvasGroupAlpha,
}

public static class AnimatedProperties
{
    private static readonly Dictionary<string, AnimatedProperty> ByName = new(StringComparer.Ordinal)
    {
        ["position.x"] = AnimatedProperty.PositionX,
        ["position.y"] = AnimatedProperty.PositionY,
        ["position.z"] = AnimatedProperty.PositionZ,
        ["scale.x"] = AnimatedProperty.ScaleX,
        ["scale.y"] = AnimatedProperty.ScaleY,
        ["scale.z"] = AnimatedProperty.ScaleZ,
        ["color.r"] = AnimatedProperty.ColorR,
        ["color.g"] = AnimatedProperty.ColorG,
        ["color.b"] = AnimatedProperty.ColorB,
        ["color.a"] = AnimatedProperty.ColorA,
        ["sprite"] = AnimatedProperty.Sprite,
        ["enabled"] = AnimatedProperty.Enabled,
        ["active"] = AnimatedProperty.Active,
        ["camera.size"] = AnimatedProperty.CameraSize,
        ["image.color.r"] = AnimatedProperty.ImageColorR,
        ["image.color.g"] = AnimatedProperty.ImageColorG,
        ["image.color.b"] = AnimatedProperty.ImageColorB,
        ["image.color.a"] = AnimatedProperty.ImageColorA,
        ["text.color.r"] = AnimatedProperty.TextColorR,
        ["text.color.g"] = AnimatedProperty.TextColorG,
        ["text.color.b"] = AnimatedProperty.TextColorB,
        ["text.color.a"] = AnimatedProperty.TextColorA,
        ["canvasGroup.alpha"] = AnimatedProperty.CanvasGroupAlpha,
    };

    /// <summary>The content names of the properties, such as "position.x" or "canvasGroup.alpha".</summary>
    public static IReadOnlyCollection<string> Names => ByName.Keys;

    public static bool TryParse(string name, out AnimatedProperty property) => ByName.TryGetValue(name, out property);

    /// <summary>Sprite and on/off flags switch rather than blend.</summary>
    public static bool IsDiscrete(this AnimatedProperty property) =>
        property is AnimatedProperty.Sprite or AnimatedProperty.Enabled or AnimatedProperty.Active;
}
