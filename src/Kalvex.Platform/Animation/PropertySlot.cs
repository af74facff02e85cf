/*
 * Reads and writes one animated value on a scene object, as a float whatever its real type, so a
 * caller can blend values without knowing the target. Create picks the component the property
 * needs and gives null when it is absent; Read and Write then cast that component by the same
 * property, so the three switches must agree. A sprite cannot be a number and goes through
 * WriteSprite and HeldSprite instead. Held, HeldSprite and Stamp are working storage for the
 * slot's users; no method here touches them.
 */
using Kalvex.Platform.Rendering;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Animation;

/// <summary>
/// One property of one object that an animator drives, found once when the animator binds its
/// clips. Clips that drive the same property share its slot, which is where a transition blends
/// them.
/// </summary>
internal sealed class PropertySlot
{
    private readonly AnimatedProperty _property;
    private readonly SceneObject _object;
    /// <summary>
    /// Null just for properties of the transform or of the object itself, which Read and Write
    /// reach through _object.
    /// </summary>
    private readonly Component? _component;

    private PropertySlot(AnimatedProperty property, SceneObject obj, Component? component)
    {
        _property = property;
        _object = obj;
        _component = component;
    }

    /// <summary>The value the source of a transition sampled, and the sampling pass that wrote it.</summary>
    public float Held;
    /// <summary>
    /// The counterpart of Held for a sprite property, whose value does not fit in a float.
    /// </summary>
    public Sprite? HeldSprite;
    public int Stamp;

    /// <summary>
    /// Asked of the property itself, so the answer stays the same for the slot's whole life.
    /// </summary>
    public bool IsDiscrete => _property.IsDiscrete();

    /// <summary>The slot for a property of <paramref name="obj"/>; null when the object lacks the component it needs.</summary>
    public static PropertySlot? Create(AnimatedProperty property, SceneObject obj, Type? componentType)
    {
        // For Enabled the clip may name a component type; without one the object's Renderer is
        // switched. The other arms ignore componentType.
        Component? component = property switch
        {
            AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA or AnimatedProperty.Sprite => obj.GetComponent<SpriteRenderer>(),
            AnimatedProperty.Enabled => componentType != null ? obj.GetComponent(componentType) : obj.GetComponent<Renderer>(),
            AnimatedProperty.CameraSize => obj.GetComponent<Camera>(),
            AnimatedProperty.ImageColorR or AnimatedProperty.ImageColorG or AnimatedProperty.ImageColorB or AnimatedProperty.ImageColorA => obj.GetComponent<Image>(),
            AnimatedProperty.TextColorR or AnimatedProperty.TextColorG or AnimatedProperty.TextColorB or AnimatedProperty.TextColorA => obj.GetComponent<Text>(),
            AnimatedProperty.CanvasGroupAlpha => obj.GetComponent<CanvasGroup>(),
            _ => null,
        };
        // Tells the two meanings of a null component apart: PositionX has none and still gets a
        // slot, while CanvasGroupAlpha on an object without a CanvasGroup gets null. A property
        // added to neither this list nor the switch above counts as needing a component, so Create
        // would return null for it every time.
        var needsComponent = property is not (AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ
            or AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ or AnimatedProperty.Active);
        return needsComponent && component == null ? null : new PropertySlot(property, obj, component);
    }

    /// <summary>The component type the property needs, for the message when it is missing.</summary>
    public static string NeededComponent(AnimatedProperty property, Type? componentType) => property switch
    {
        AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA or AnimatedProperty.Sprite => nameof(SpriteRenderer),
        AnimatedProperty.Enabled => componentType?.Name ?? nameof(Renderer),
        AnimatedProperty.CameraSize => nameof(Camera),
        AnimatedProperty.CanvasGroupAlpha => nameof(CanvasGroup),
        >= AnimatedProperty.ImageColorR and <= AnimatedProperty.ImageColorA => nameof(Image),
        _ => nameof(Text),
    };

    /// <summary>
    /// The live value as a number: switches read as 1 or 0, and a property without an arm, such as
    /// Sprite, reads as 0.
    /// </summary>
    public float Read()
    {
        var t = _object.Transform;
        // The casts hold because Create chose the component by the same property. Image and Text
        // colours share their arms through the common base Graphic.
        return _property switch
        {
            AnimatedProperty.PositionX => t.LocalPosition.X,
            AnimatedProperty.PositionY => t.LocalPosition.Y,
            AnimatedProperty.PositionZ => t.LocalPosition.Z,
            AnimatedProperty.ScaleX => t.LocalScale.X,
            AnimatedProperty.ScaleY => t.LocalScale.Y,
            AnimatedProperty.ScaleZ => t.LocalScale.Z,
            AnimatedProperty.ColorR => ((SpriteRenderer)_component!).Color.R,
            AnimatedProperty.ColorG => ((SpriteRenderer)_component!).Color.G,
            AnimatedProperty.ColorB => ((SpriteRenderer)_component!).Color.B,
            AnimatedProperty.ColorA => ((SpriteRenderer)_component!).Color.A,
            AnimatedProperty.Enabled => _component!.Enabled ? 1f : 0f,
            AnimatedProperty.Active => _object.ActiveSelf ? 1f : 0f,
            AnimatedProperty.CameraSize => ((Camera)_component!).OrthographicSize,
            AnimatedProperty.ImageColorR or AnimatedProperty.TextColorR => ((Graphic)_component!).Color.R,
            AnimatedProperty.ImageColorG or AnimatedProperty.TextColorG => ((Graphic)_component!).Color.G,
            AnimatedProperty.ImageColorB or AnimatedProperty.TextColorB => ((Graphic)_component!).Color.B,
            AnimatedProperty.ImageColorA or AnimatedProperty.TextColorA => ((Graphic)_component!).Color.A,
            AnimatedProperty.CanvasGroupAlpha => ((CanvasGroup)_component!).Alpha,
            _ => 0f,
        };
    }

    /// <summary>
    /// Stores a number in the property; on/off properties are rounded at one half. Sprite has no
    /// case here, so a call for it changes nothing.
    /// </summary>
    public void Write(float value)
    {
        // An unchanged value is not assigned again, which spares the target's setters. Sprite is
        // left out of the comparison because Read has no real number for it.
        if (_property != AnimatedProperty.Sprite && Read() == value) return;
        var t = _object.Transform;
        switch (_property)
        {
            // Only one axis changes; the others are taken from the vector as it is now, so slots
            // for X and Y of the same object do not undo each other. Writing X = 5 over (1, 2, 3)
            // gives (5, 2, 3).
            case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = value }; break;
            case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = value }; break;
            case AnimatedProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = value }; break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = value }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = value }; break;
            case AnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = value }; break;
            case AnimatedProperty.ColorR: SetColor((SpriteRenderer)_component!, value, 0); break;
            case AnimatedProperty.ColorG: SetColor((SpriteRenderer)_component!, value, 1); break;
            case AnimatedProperty.ColorB: SetColor((SpriteRenderer)_component!, value, 2); break;
            case AnimatedProperty.ColorA: SetColor((SpriteRenderer)_component!, value, 3); break;
            // A blended or interpolated value may lie between off and on: 0.49 disables, 0.5
            // enables. Active below uses the same limit.
            case AnimatedProperty.Enabled: _component!.Enabled = value >= 0.5f; break;
            case AnimatedProperty.Active: _object.SetActive(value >= 0.5f); break;
            case AnimatedProperty.CameraSize: ((Camera)_component!).OrthographicSize = value; break;
            case AnimatedProperty.ImageColorR or AnimatedProperty.TextColorR: SetColor((Graphic)_component!, value, 0); break;
            case AnimatedProperty.ImageColorG or AnimatedProperty.TextColorG: SetColor((Graphic)_component!, value, 1); break;
            case AnimatedProperty.ImageColorB or AnimatedProperty.TextColorB: SetColor((Graphic)_component!, value, 2); break;
            case AnimatedProperty.ImageColorA or AnimatedProperty.TextColorA: SetColor((Graphic)_component!, value, 3); break;
            case AnimatedProperty.CanvasGroupAlpha: ((CanvasGroup)_component!).Alpha = value; break;
        }
    }

    /// <summary>
    /// Valid just for a slot of the Sprite property or a sprite colour, since the cast needs a
    /// SpriteRenderer. Null clears the sprite.
    /// </summary>
    public void WriteSprite(Sprite? sprite) => ((SpriteRenderer)_component!).Sprite = sprite;

    private static void SetColor(SpriteRenderer renderer, float value, int channel) => renderer.Color = WithChannel(renderer.Color, value, channel);

    private static void SetColor(Graphic graphic, float value, int channel) => graphic.Color = WithChannel(graphic.Color, value, channel);

    /// <summary>
    /// Copies the colour with one channel replaced: 0 is red, 1 green, 2 blue, and any other number
    /// alpha. The callers pass 0 to 3.
    /// </summary>
    private static Color WithChannel(Color c, float value, int channel) => channel switch
    {
        0 => c with { R = value },
        1 => c with { G = value },
        2 => c with { B = value },
        _ => c with { A = value },
    };
}
