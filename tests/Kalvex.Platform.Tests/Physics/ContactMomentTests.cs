using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Tests.Physics;

/// <summary>Which trigger moments a component type handles, found once per type as the frame moments are.</summary>
public class ContactMomentTests
{
    private sealed class Plain : Component
    {
        protected internal override void OnUpdate() { }
    }

    private sealed class ExitOnly : Component
    {
        protected internal override void OnTriggerExit(Collider2D other) { }
    }

    private class EntersAndStays : Component
    {
        protected internal override void OnTriggerEnter(Collider2D other) { }
        protected internal override void OnTriggerStay(Collider2D other) { }
    }

    private sealed class Inherits : EntersAndStays { }

    // Same names, other signatures: named messages a game type may take, not the contact moments.
    private sealed class LookAlike : Component
    {
        public void OnTriggerEnter(string message) => _ = message;
        public void OnTriggerStay() { }
    }

    [Theory]
    [InlineData(typeof(Plain), false, false, false)]
    [InlineData(typeof(ExitOnly), false, false, true)]
    [InlineData(typeof(EntersAndStays), true, true, false)]
    [InlineData(typeof(Inherits), true, true, false)]
    [InlineData(typeof(LookAlike), false, false, false)]
    [InlineData(typeof(BoxCollider2D), false, false, false)]
    public void ATypeHandlesTheContactMomentsItOverrides(Type type, bool enter, bool stay, bool exit)
    {
        var moments = ComponentMoments.Of(type);

        Assert.Equal((enter, stay, exit), (moments.TriggerEnter, moments.TriggerStay, moments.TriggerExit));
        Assert.Equal(enter || stay || exit, moments.Contacts);
    }
}
