/*
 * Checks how CanvasGroup components along the parent chain combine into the state of one element,
 * and what that state does to drawing. Alphas multiply, while a flag holds only if both nested
 * groups set it. A disabled group counts as if it were absent.
 */
using System.Numerics;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class CanvasGroupTests
{
    [Theory]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(false, true, true, true, false, true)]
    [InlineData(true, false, true, true, true, false)]
    [InlineData(true, true, false, true, false, true)]
    [InlineData(true, true, true, false, true, false)]
    [InlineData(false, false, false, false, false, false)]
    public void NestedGroupsAndTheirFlags(bool outerInteractable, bool outerBlocks, bool innerInteractable, bool innerBlocks,
        bool expectedInteractable, bool expectedBlocks)
    {
        var outer = new SceneObject("outer");
        var og = outer.AddComponent<CanvasGroup>();
        og.Alpha = 0.5f;
        og.Interactable = outerInteractable;
        og.BlocksRaycasts = outerBlocks;
        var inner = new SceneObject("inner");
        inner.SetParent(outer);
        var ig = inner.AddComponent<CanvasGroup>();
        ig.Alpha = 0.4f;
        ig.Interactable = innerInteractable;
        ig.BlocksRaycasts = innerBlocks;
        var leaf = new SceneObject("leaf");
        leaf.SetParent(inner);

        // The leaf has no group of its own, so its state comes from its ancestors: 0.5 times 0.4
        // gives 0.2. Halving a float is exact, so comparing without a tolerance works.
        Assert.Equal(new GroupState(0.2f, expectedInteractable, expectedBlocks), CanvasGroup.StateOf(leaf));
    }

    [Fact]
    public void DisabledGroupHasNoEffect()
    {
        var obj = new SceneObject("panel");
        var group = obj.AddComponent<CanvasGroup>();
        // These values would change the state in all three respects if the group still counted.
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Enabled = false;
        Assert.Equal(GroupState.Open, CanvasGroup.StateOf(obj));
    }

    /// <summary>
    /// At eight bits 0.001 becomes 0.255 of a step and rounds to 0, while 1/255 is exactly one step
    /// and must still be drawn.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, false)] // no alpha left at eight bits
    [InlineData(1f / 255f, true)]
    public void AGroupFadedOutDrawsNothing(float alpha, bool drawn)
    {
        var ui = new UiScene();
        var panel = ui.Element("Panel", new Rect(0, 0, 100, 100));
        panel.AddComponent<CanvasGroup>().Alpha = alpha;
        panel.AddComponent<Image>();
        var context = new RecordingDrawContext();

        ui.Canvas.DrawScreen(context, new Vector2(1280, 720));

        Assert.Equal(drawn ? 1 : 0, context.Calls.Count);
    }
}
