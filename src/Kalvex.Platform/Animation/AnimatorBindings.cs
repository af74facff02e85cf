/*
 * Ties animation clips to live scene objects and writes their sampled values. The constructor
 * resolves each curve's object path and component to a PropertySlot and stores the result per
 * clip, so Sample only has to look up a clip and write. Curves of different clips that drive the
 * same property share one slot. A transition relies on this: Sample leaves the source's value and
 * a stamp in the slot, where the destination's curve finds them.
 */
namespace Kalvex.Platform.Animation;

/// <summary>
/// The clips of one animator's controller tied to the objects they drive, found once. Each frame
/// it writes every layer's pose: the current clip's values, or during a transition the source's
/// and destination's values blended by the transition's progress.
/// </summary>
internal sealed class AnimatorBindings
{
    private readonly Dictionary<AnimationClip, BoundCurve[]> _clips = new();
    /// <summary>
    /// Number of the latest transition sample; a slot whose Stamp equals it holds a source value
    /// from this call that is not written yet.
    /// </summary>
    private int _stamp;

    private readonly record struct BoundCurve(ClipCurve Curve, PropertySlot Slot);

    /// <summary>Binds every clip of <paramref name="controller"/>; a missing object, component or event receiver is one log line each.</summary>
    public AnimatorBindings(Animator animator, AnimatorController controller, Log? log)
    {
        var slots = new Dictionary<(SceneObject, AnimatedProperty, Type?), PropertySlot>();
        // Keys of the warnings already given, shared by all clips. The "()" prefix keeps function
        // names apart from object paths.
        var reported = new HashSet<string>(StringComparer.Ordinal);
        var root = animator.Transform;
        foreach (var layer in controller.Layers)
        foreach (var state in layer.States)
        {
            // Several states may play the same clip; it is bound once, at the first of them.
            if (state.Clip is not { } clip || _clips.ContainsKey(clip)) continue;
            foreach (var e in clip.Events)
                if (!HasReceiver(animator.SceneObject, e.Function) && reported.Add("()" + e.Function))
                    log?.Warning($"{animator}: no component has a public method '{e.Function}' for the events of clip '{clip.Name}'");
            var bound = new List<BoundCurve>();
            foreach (var curve in clip.Curves)
            {
                var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
                if (target == null)
                {
                    if (reported.Add(curve.Path)) log?.Warning($"{animator}: clip '{clip.Name}' of controller '{controller.Name}' animates '{curve.Path}', which is not below the animator");
                    continue;
                }
                // The component is part of the key, so "enabled" curves for two components of one
                // object get separate slots.
                var key = (target.SceneObject, curve.Property, curve.Component);
                if (!slots.TryGetValue(key, out var slot))
                {
                    slot = PropertySlot.Create(curve.Property, target.SceneObject, curve.Component);
                    if (slot == null)
                    {
                        if (reported.Add(curve.Path + "\n" + PropertySlot.NeededComponent(curve.Property, curve.Component)))
                            log?.Warning($"{animator}: clip '{clip.Name}' of controller '{controller.Name}' needs a {PropertySlot.NeededComponent(curve.Property, curve.Component)} on '{target.Path}'");
                        continue;
                    }
                    slots[key] = slot;
                }
                bound.Add(new BoundCurve(curve, slot));
            }
            _clips[clip] = bound.ToArray();
        }
    }

    public void Sample(LayerPlayback layer)
    {
        if (layer.Current is not { Clip: { } clip }) return;
        var from = Bound(clip);
        var fromTime = clip.ClipTime(layer.Time);
        if (layer.Next is not { } next)
        {
            foreach (var b in from) Apply(b, fromTime);
            return;
        }

        var to = next.Clip is { } nextClip ? Bound(nextClip) : Array.Empty<BoundCurve>();
        var toTime = next.Clip?.ClipTime(layer.NextTime) ?? 0f;
        var weight = layer.TransitionProgress;
        var stamp = ++_stamp;
        // Source values are held, not written, so a property both clips drive is not set to the
        // source's value before the blend.
        foreach (var b in from)
        {
            b.Slot.Stamp = stamp;
            if (b.Curve.Property == AnimatedProperty.Sprite) b.Slot.HeldSprite = b.Curve.SampleSprite(fromTime);
            else b.Slot.Held = b.Curve.Sample(fromTime);
        }
        foreach (var b in to)
        {
            var slot = b.Slot;
            if (slot.IsDiscrete) Apply(b, toTime);
            else
            {
                // A property the source does not drive blends from where it stands.
                var start = slot.Stamp == stamp ? slot.Held : slot.Read();
                // With a start of 2, a destination value of 6 and a weight of 0.25 this writes 2 +
                // 4 * 0.25 = 3.
                slot.Write(start + (b.Curve.Sample(toTime) - start) * weight);
            }
            // Zero differs from the current stamp, so the last loop skips this slot and does not
            // overwrite the destination's result.
            slot.Stamp = 0;
        }
        // What only the source drives keeps following it.
        foreach (var b in from)
        {
            if (b.Slot.Stamp != stamp) continue;
            if (b.Curve.Property == AnimatedProperty.Sprite) b.Slot.WriteSprite(b.Slot.HeldSprite);
            else b.Slot.Write(b.Slot.Held);
        }
    }

    private static bool HasReceiver(SceneObject obj, string function)
    {
        foreach (var c in obj.Components)
            if (MessageDispatch.Find(c.GetType(), function) != null) return true;
        return false;
    }

    /// <summary>
    /// A clip given to a state after construction is not in the dictionary and yields no curves.
    /// </summary>
    private BoundCurve[] Bound(AnimationClip clip) => _clips.TryGetValue(clip, out var bound) ? bound : Array.Empty<BoundCurve>();

    private static void Apply(BoundCurve b, float time)
    {
        if (b.Curve.Property == AnimatedProperty.Sprite) b.Slot.WriteSprite(b.Curve.SampleSprite(time));
        else b.Slot.Write(b.Curve.Sample(time));
    }
}
