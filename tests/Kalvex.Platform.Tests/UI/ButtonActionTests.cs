/*
 * Checks which components of a target object a ButtonAction reaches when two of them have a method
 * of the same name. An empty component type calls both, a matching name calls one, and a name that
 * fits neither calls nothing and does not throw. Both routes are tried: Invoke with the action's
 * own argument, and InvokeAll with a value handed in.
 */
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class ButtonActionTests
{
    /// <summary>A second component with a method of the same name as <see cref="ActionReceiver"/>'s.</summary>
    public sealed class OtherReceiver : Component
    {
        public List<string> Calls = new();

        public void SetVolume(float volume) => Calls.Add($"SetVolume {volume}");
    }

    [Theory]
    [InlineData("", true, true)]
    [InlineData("ActionReceiver", true, false)]
    [InlineData("Kalvex.Platform.Tests.UI.ButtonActionTests+OtherReceiver", false, true)]
    [InlineData("Slider", false, false)]
    public void AComponentTypeNarrowsTheCallToThatTypeOnClickAndOnValueChange(string componentType, bool first, bool second)
    {
        var engine = new Engine();
        var target = engine.Scene.CreateObject("Menu");
        var receiver = target.AddComponent<ActionReceiver>();
        var other = target.AddComponent<OtherReceiver>();
        var action = new ButtonAction
        {
            Target = target, Method = "SetVolume", ComponentType = componentType, Argument = ActionArgument.Float, FloatArgument = 0.5f,
        };

        action.Invoke();
        // This action sets no Argument, so the method receives the value handed in, -12.
        ButtonAction.InvokeAll([new ButtonAction { Target = target, Method = "SetVolume", ComponentType = componentType }], -12f);

        string[] Expected(bool called) => called ? ["SetVolume 0.5", "SetVolume -12"] : [];
        Assert.Equal(Expected(first), receiver.Calls);
        Assert.Equal(Expected(second), other.Calls);
    }
}
