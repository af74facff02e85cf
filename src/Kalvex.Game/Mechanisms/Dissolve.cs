using System.Collections;
using Kalvex.Game.Level;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Mechanisms;

/// <summary>
/// The fade every switchable object runs when it hides or reveals through a dissolve: the alpha of
/// each target's own material runs from 1 to 0 (hide) or 0 to 1 (reveal) over the duration, held
/// while the level is paused. Each implementer passes its own targets and what happens at the end.
/// </summary>
public static class Dissolve
{
    public const float DefaultTime = 0.3f;

    /// <summary>An authored duration of 0 or less means the default.</summary>
    public static float Duration(float authored) => authored > 0f ? authored : DefaultTime;

    /// <summary>
    /// The fade as a routine. Each step first tests whether time remains, so the last step lands
    /// exactly on the end alpha and <paramref name="end"/> runs one frame later. A reveal enables
    /// its targets in every unpaused step, unless <paramref name="enableWhileRevealing"/> is false
    /// for an object that turns them on once, when its reveal starts. The alpha runs between 0 and
    /// <paramref name="fullAlpha"/>; with <paramref name="sampleBeforeAdvancing"/> a step sets the
    /// alpha of the time passed before it, so the first step shows the start alpha and the last
    /// step stops one frame short of the end alpha (the end action then sets what it wants).
    /// <paramref name="eachStep"/>, when given, runs in every unpaused step before the alpha is set,
    /// for an object whose targets change.
    /// </summary>
    public static IEnumerator Fade(Engine engine, IReadOnlyList<Renderer> targets, float duration, bool reveal, IDissolveEnd end,
        bool enableWhileRevealing = true, float fullAlpha = 1f, bool sampleBeforeAdvancing = false, IDissolveStep? eachStep = null)
    {
        var passed = 0f;
        while (passed < duration)
        {
            if (!LevelPause.IsOn)
            {
                if (!sampleBeforeAdvancing) passed += engine.Time.DeltaTime;
                eachStep?.DissolveStepped();
                var t = Math.Clamp(passed / duration, 0f, 1f);
                SetAlpha(targets, fullAlpha * (reveal ? t : 1f - t), enable: reveal && enableWhileRevealing);
                if (sampleBeforeAdvancing) passed += engine.Time.DeltaTime;
            }
            yield return null;
        }
        end.DissolveEnded(reveal);
    }

    /// <summary>Sets the alpha of each target's own material, keeping its colour.</summary>
    public static void SetAlpha(IReadOnlyList<Renderer> targets, float alpha, bool enable = false)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var renderer = targets[i];
            if (renderer == null) continue;
            if (enable) renderer.Enabled = true;
            var color = renderer.Material.MainColor;
            renderer.Material.MainColor = color with { A = alpha };
        }
    }
}

/// <summary>What a dissolving object does once its fade is over.</summary>
public interface IDissolveEnd
{
    void DissolveEnded(bool revealed);
}

/// <summary>What a dissolving object does in each unpaused step of its fade, before the alpha is set.</summary>
public interface IDissolveStep
{
    void DissolveStepped();
}
