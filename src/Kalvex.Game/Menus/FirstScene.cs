using System.Collections;
using Kalvex.Platform;
using Kalvex.Platform.Rendering;

namespace Kalvex.Game.Menus;

/// <summary>
/// The boot scene: a row of dots grows under the title for <see cref="TimeToWait"/> seconds, the
/// picture and the camera fade to black in 0.3 s, and the intro is loaded without a cover.
/// </summary>
public sealed class FirstScene : Component
{
    /// <summary>Frames a step of the dots lasts.</summary>
    public const int FramesPerStep = 13;

    /// <summary>Seconds of the black-out after the dots.</summary>
    public const float FadeSeconds = 0.3f;

    private int stepsCount;

    /// <summary>Seconds the dots grow for.</summary>
    public float TimeToWait;

    /// <summary>The dots' text, copied at this object on start.</summary>
    public WorldText? LoadingText;

    public SpriteRenderer? BackgroundRenderer;
    public Camera? MainCamera;

    /// <summary>The copy of <see cref="LoadingText"/> that shows the dots.</summary>
    public WorldText? NewLoadingText { get; private set; }

    protected override void OnStart()
    {
        if (LoadingText == null) Engine!.Log.Info($"{Name} please assign LoadingText");
        else NewLoadingText = Engine!.Scene.Spawn(LoadingText.SceneObject, Transform.Position, Transform.Rotation).GetComponent<WorldText>();
        if (BackgroundRenderer == null) Engine.Log.Info($"{Name} please assign BackgroundRenderer");
        if (MainCamera == null) Engine.Log.Info($"{Name} please assign MainCamera");
        stepsCount = 0;
        StartRoutine(LoadingTextAnimationAndExit());
    }

    private IEnumerator LoadingTextAnimationAndExit()
    {
        var elapsed = 0f;
        while (elapsed < TimeToWait)
        {
            elapsed += Engine!.Time.DeltaTime;
            stepsCount++;
            if (stepsCount == FramesPerStep)
            {
                stepsCount = 0;
                if (NewLoadingText != null) NewLoadingText.Text = NextDots(NewLoadingText.Text);
            }
            yield return null;
        }

        if (NewLoadingText != null) NewLoadingText.Text = "";
        elapsed = 0f;
        while (elapsed < FadeSeconds)
        {
            elapsed += Engine!.Time.DeltaTime;
            var c = Math.Clamp(1f - elapsed / FadeSeconds, 0f, 1f);
            var grey = new Color(c, c, c, 1f);
            if (BackgroundRenderer != null) BackgroundRenderer.Color = grey;
            if (MainCamera != null) MainCamera.BackgroundColor = grey;
            yield return null;
        }

        Engine!.LoadScene(SceneNames.Intro);
    }

    /// <summary>One more dot up to three, then none; any other text starts again from none.</summary>
    private static string NextDots(string? text) => text switch
    {
        null or "" => ".",
        "." => "..",
        ".." => "...",
        "..." => "",
        _ => "",
    };
}
