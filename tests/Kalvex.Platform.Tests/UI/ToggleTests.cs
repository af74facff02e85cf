/*
 * Checks that a toggle flips by click and submit, shows its state through its checkmark, reports
 * changes and obeys its group. MakeToggle builds the toggles, and their actions all go to one
 * ActionReceiver, so its list shows the reports in order.
 */
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class ToggleTests
{
    private readonly UiScene _ui = new();
    private readonly ActionReceiver _receiver;

    public ToggleTests() => _receiver = _ui.Engine.Scene.CreateObject("Menu").AddComponent<ActionReceiver>();

    private Toggle MakeToggle(string name, float x, ToggleGroup? group = null)
    {
        var obj = _ui.Element(name, new Rect(x, 300, 40, 40));
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        // The checkmark is the graphic whose Enabled follows the state, which is how the tests see
        // what is shown.
        toggle.Graphic = _ui.Stretched("Check", obj, 6).AddComponent<Image>();
        toggle.Group = group;
        toggle.OnValueChanged.Add(new ButtonAction { Target = _receiver.SceneObject, Method = "SetFullScreen" });
        return toggle;
    }

    [Fact]
    public void ClickAndSubmitFlipItAndTheCheckmarkFollows()
    {
        var toggle = MakeToggle("FullScreen", 100);
        _ui.Frame();
        var shown = new List<bool> { toggle.Graphic!.Enabled };
        _ui.Click(UiScene.ScreenPoint(new Rect(100, 300, 40, 40)));
        shown.Add(toggle.Graphic.Enabled);
        // Submit goes to the selected object; the click before it has selected the toggle.
        _ui.Press(KeyCode.Return);
        shown.Add(toggle.Graphic.Enabled);
        _ui.Press(KeyCode.Joystick1Button0);
        shown.Add(toggle.Graphic.Enabled);

        Assert.Equal(new[] { false, true, false, true }, shown);
        Assert.Equal(new[] { "SetFullScreen True", "SetFullScreen False", "SetFullScreen True" }, _receiver.Calls);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void SettingWithoutNotifyShowsButStaysSilent()
    {
        var toggle = MakeToggle("FullScreen", 100);
        // The checkmark must still change, but no action may run.
        toggle.SetIsOnWithoutNotify(true);
        _ui.Frame();
        Assert.True(toggle.Graphic!.Enabled);
        Assert.Empty(_receiver.Calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void InAGroupOneIsOnAndClickingItOffNeedsPermission(bool allowSwitchOff, bool stillOnAfterItsOwnClick)
    {
        var group = _ui.Engine.Scene.CreateObject("Group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var a = MakeToggle("A", 100, group);
        var b = MakeToggle("B", 200, group);
        a.IsOn = true;
        // Turning B on turns A off, as both belong to the group.
        b.IsOn = true;
        Assert.False(a.IsOn);

        // B is on, so this click tries to turn it off. Without AllowSwitchOff it stays on; with
        // it, neither toggle is on.
        _ui.Click(UiScene.ScreenPoint(new Rect(200, 300, 40, 40)));
        Assert.Equal(stillOnAfterItsOwnClick, b.IsOn);
        Assert.False(a.IsOn);
    }
}
