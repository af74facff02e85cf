/*
 * Checks what a copied object tree shares with its source and what it gets for itself. The first
 * test fills a Linked component with references inside and outside the tree, copies the root and
 * inspects the result; the second spawns a copy into a running scene and checks that the template
 * stays asleep.
 */
using System.Numerics;

namespace Kalvex.Platform.Tests.Core;

public class ObjectCopierTests
{
    /// <summary>
    /// Plain data held by a component: the copy needs an instance of its own with the same values.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float Speed = 1;
    }

    public sealed class Linked : Component
    {
        public SceneObject? Target;
        public Transform? Anchor;
        public Linked? Partner;
        public List<SceneObject> Group = new();
        public Tuning Tuning = new();
        public SceneObject? Outside;
        /// <summary>
        /// Listeners belong to the source and must not follow into the copy.
        /// </summary>
        public event Action? Fired;
        private int _runtimeState;

        public int RuntimeState => _runtimeState;
        public void Touch() => _runtimeState++;
        public bool HasListeners => Fired != null;
    }

    [Fact]
    public void CopiesPointIntoTheCopyAndShareWhatLiesOutside()
    {
        // Never put under root, so the copy has to keep pointing at this same object.
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("child");
        child.SetParent(root);
        child.SetActive(false);
        var a = root.AddComponent<Linked>();
        var b = child.AddComponent<Linked>();
        b.Enabled = false;
        a.Target = child;
        a.Anchor = child.Transform;
        a.Partner = b;
        a.Group.Add(child);
        a.Group.Add(outside);
        a.Outside = outside;
        a.Tuning.Speed = 7;
        a.Fired += () => { };
        // Raises the private counter to 1, so the 0 expected in the copy shows that it was not
        // carried over.
        a.Touch();

        var copy = ObjectCopier.Copy(root);
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        var ca = copy.GetComponent<Linked>()!;

        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.False(copiedChild.ActiveSelf);
        Assert.False(copiedChild.GetComponent<Linked>()!.Enabled);
        Assert.Same(copiedChild, ca.Target);
        Assert.Same(copiedChild.Transform, ca.Anchor);
        Assert.Same(copiedChild.GetComponent<Linked>(), ca.Partner);
        // The list is new, but its entries are treated one by one: child becomes its copy and
        // outside stays itself.
        Assert.Equal(new[] { copiedChild, outside }, ca.Group);
        Assert.NotSame(a.Group, ca.Group);
        Assert.Same(outside, ca.Outside);
        Assert.NotSame(a.Tuning, ca.Tuning);
        Assert.Equal(7, ca.Tuning.Speed);
        Assert.False(ca.HasListeners);
        Assert.Equal(0, ca.RuntimeState);
    }

    [Fact]
    public void SpawnedCopyWakesInTheSceneWhileTheTemplateStaysOut()
    {
        var engine = new Engine();
        var template = new SceneObject("shot");
        var probe = template.AddComponent<Probe>();
        var copy = engine.Scene.Spawn(template, new Vector3(5, 0, 0));
        // The template was never added to a scene, so spawning from it must not wake it.
        Assert.Empty(probe.Journal);
        Assert.Null(template.Scene);
        Assert.Same(engine.Scene, copy.Scene);
        Assert.Equal(new[] { "create", "enable" }, copy.GetComponent<Probe>()!.Journal);
        Assert.Equal(5, copy.Transform.Position.X);
    }
}
