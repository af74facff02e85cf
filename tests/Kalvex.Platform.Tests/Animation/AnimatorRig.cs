using Kalvex.Platform.Animation;

namespace Kalvex.Platform.Tests.Animation;

/// <summary>An engine with one animated object, stepped in quarter seconds so times stay exact.</summary>
internal sealed class AnimatorRig
{
    public const float Step = 0.25f;

    public AnimatorRig(AnimatorController? controller = null)
    {
        Log = Engine.Log.Capture();
        Object = Engine.Scene.CreateObject("Rig");
        Animator = Object.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public Engine Engine { get; } = new();
    public List<string> Log { get; }
    public SceneObject Object { get; }
    public Animator Animator { get; }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(Step);
    }

    /// <summary>A controller with one layer "Base" whose states play clips of one second.</summary>
    public static (AnimatorController Controller, AnimatorLayer Layer) Controller(params string[] states) =>
        Controller(loops: false, states);

    public static (AnimatorController Controller, AnimatorLayer Layer) Controller(bool loops, params string[] states)
    {
        var controller = new AnimatorController("Test");
        var layer = controller.AddLayer("Base");
        foreach (var name in states) layer.AddState(name, new AnimationClip(name, 1f, loops));
        return (controller, layer);
    }
}
