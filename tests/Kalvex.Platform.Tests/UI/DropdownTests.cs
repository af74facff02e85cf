/*
 * Drives a Dropdown through opening, moving, picking and cancelling, by keys, gamepad and mouse.
 * The constructor builds a dropdown with four options, an inactive list template and a button
 * lying where the list will open, then selects the dropdown so that the submit key reaches it.
 * Opening creates the rows from the template, so Rows is read only while the list is open. The
 * receiver records the calls made by the actions, which shows both the reported value and whether
 * a click leaked through to the button.
 */
using System.Numerics;
using Kalvex.Platform.Input;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class DropdownTests
{
    private const float RowHeight = 40;
    /// <summary>
    /// The bottom edge is at 500 and rows hang from it: row 0 starts at y 460, row 1 at 420, row 2
    /// at 380 and row 3 at 340.
    /// </summary>
    private static readonly Rect DropdownRect = new(100, 500, 300, 40);

    private readonly UiScene _ui = new();
    private readonly ActionReceiver _receiver;
    private readonly Dropdown _dropdown;
    private readonly Button _below;

    public DropdownTests()
    {
        _receiver = _ui.Engine.Scene.CreateObject("Menu").AddComponent<ActionReceiver>();
        // A button where the list opens, drawn later in the same canvas: the list must still cover it.
        var obj = _ui.Element("Quality", DropdownRect);
        // The rectangle is the very one that row 2 will take, and the button is created after the
        // dropdown's object, which makes it a later sibling.
        _below = _ui.Button("Below", new Rect(100, 380, 300, 40));
        _below.OnClick.Add(new ButtonAction { Target = _receiver.SceneObject, Method = "ReturnToGame" });
        obj.AddComponent<Image>();
        _dropdown = obj.AddComponent<Dropdown>();
        _dropdown.CaptionText = _ui.Stretched("Caption", obj).AddComponent<Text>();
        // This call also sets item, so it has to come before the lines that use it.
        _dropdown.Template = Template(obj, out var item).GetComponent<RectTransform>();
        _dropdown.Item = item.GetComponent<RectTransform>();
        _dropdown.ItemText = _ui.Stretched("Label", item).AddComponent<Text>();
        _dropdown.ItemCheckmark = _ui.Element("Check", new Rect(0, 10, 20, 20), item).AddComponent<Image>();
        foreach (var text in new[] { "Low", "Medium", "High", "Ultra" }) _dropdown.Options.Add(new DropdownOption { Text = text });
        // Starts at Medium without a report, so the receiver's list is still empty when a test
        // begins.
        _dropdown.SetValueWithoutNotify(1);
        _dropdown.OnValueChanged.Add(new ButtonAction { Target = _receiver.SceneObject, Method = "SetResolution" });
        _dropdown.Select();
        _ui.Frame();
    }

    /// <summary>An inactive list hanging below the dropdown, with one row at its top.</summary>
    private SceneObject Template(SceneObject dropdown, out SceneObject item)
    {
        var template = _ui.Engine.Scene.CreateObject("Template", dropdown);
        var rt = template.AddComponent<RectTransform>();
        // Both anchors lie on the bottom edge of the dropdown and span its width. With the pivot
        // at the top, the list hangs down from there, and a width delta of 0 keeps it as wide as
        // the dropdown.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, RowHeight);
        template.AddComponent<Image>();
        template.SetActive(false);
        item = _ui.Engine.Scene.CreateObject("Item", template);
        var row = item.AddComponent<RectTransform>();
        // The row is tied to the top edge of its parent, so it stays there when the parent grows
        // taller.
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, RowHeight);
        item.AddComponent<Image>();
        return template;
    }

    private string[] RowTexts()
    {
        var texts = new List<string>();
        foreach (var row in _dropdown.Rows) texts.Add(row.GetComponentInChildren<Text>()!.Value);
        return texts.ToArray();
    }

    /// <summary>
    /// A point on the given row while the list is open below the dropdown at its usual place.
    /// </summary>
    private static Vector2 RowPoint(int index) => UiScene.ScreenPoint(new Rect(100, 460 - RowHeight * index, 300, RowHeight));

    [Fact]
    public void SubmitOpensTheListBelowWithTheChosenRowMarkedAndSelected()
    {
        Assert.Equal("Medium", _dropdown.CaptionText!.Value);
        _ui.Press(KeyCode.Return);

        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(new[] { "Low", "Medium", "High", "Ultra" }, RowTexts());
        var marked = new List<bool>();
        // The mark is shown by enabling the image on the row's own copy of Check, so the copy
        // exists in the unmarked rows as well.
        foreach (var row in _dropdown.Rows) marked.Add(row.SceneObject.Transform.Find("Check")!.SceneObject.GetComponent<Image>()!.Enabled);
        Assert.Equal(new[] { false, true, false, false }, marked);
        Assert.Equal(_dropdown.Rows[1].SceneObject, _ui.EventSystem.Selected);
        Assert.Equal(new Rect(100, 420, 300, RowHeight), _dropdown.Rows[1].GetComponent<RectTransform>()!.Rect);
    }

    /// <summary>
    /// Moves start from row 1, the current value, and stop at the ends: four downs give 3 and three
    /// ups give 0. Submitting the row that is already chosen closes the list without a report.
    /// </summary>
    public static TheoryData<string, int, int> KeyCases => new()
    {
        // inputs after opening, then: the value, and how often it was reported
        { "down submit", 2, 1 },
        { "down down down down submit", 3, 1 },
        { "up up up submit", 0, 1 },
        { "right left submit", 1, 0 },
        { "down cancel", 1, 0 },
        { "pad-down pad-submit", 2, 1 },
        { "pad-down pad-cancel", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeysAndGamepadMoveInTheListAndPickOrCancel(string inputs, int value, int reports)
    {
        _ui.Press(KeyCode.Return);
        foreach (var input in inputs.Split(' '))
        {
            switch (input)
            {
                case "pad-down":
                    // The axis goes back to rest for a frame, so the step ends here and a later
                    // one starts as a new push.
                    _ui.Input.SetAxis(0, 7, -1f);
                    _ui.Frame();
                    _ui.Input.SetAxis(0, 7, 0f);
                    _ui.Frame();
                    break;
                default:
                    // The last arm serves pad-cancel, so a new word in KeyCases needs an arm of
                    // its own above it.
                    _ui.Press(input switch
                    {
                        "down" => KeyCode.DownArrow,
                        "up" => KeyCode.UpArrow,
                        "right" => KeyCode.RightArrow,
                        "left" => KeyCode.LeftArrow,
                        "submit" => KeyCode.Return,
                        "cancel" => KeyCode.Escape,
                        "pad-submit" => KeyCode.Joystick1Button0,
                        _ => KeyCode.Joystick1Button1,
                    });
                    break;
            }
        }

        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(value, _dropdown.Value);
        Assert.Equal(_dropdown.Options[value].Text, _dropdown.CaptionText!.Value);
        Assert.Equal(reports, _receiver.Calls.Count);
        // Closing hands the selection back to the dropdown, so keys keep working, and the list
        // object must be gone from the scene.
        Assert.Equal(_dropdown.SceneObject, _ui.EventSystem.Selected);
        Assert.Null(_ui.Engine.Scene.Find("Dropdown List"));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(-1, 1)] // beside the list: closes it, and the button under the blocker is not clicked
    [InlineData(-2, 1)] // on the dropdown itself, now under the blocker
    public void ClickingARowPicksItAndClickingBesideTheListClosesIt(int row, int value)
    {
        _ui.Click(UiScene.ScreenPoint(DropdownRect));
        Assert.True(_dropdown.IsExpanded);
        // Hovering moves the selection to row 2 but must not change the value, which is why the
        // two cases that only close the list still expect 1.
        _ui.Input.MousePosition = RowPoint(2);
        _ui.Frame();
        Assert.Equal(_dropdown.Rows[2].SceneObject, _ui.EventSystem.Selected);

        // A click on the dropdown itself must only close the list, not open it again in the same
        // click.
        _ui.Click(row switch { -1 => new Vector2(900, 600), -2 => UiScene.ScreenPoint(DropdownRect), _ => RowPoint(row) });

        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(value, _dropdown.Value);
        Assert.DoesNotContain("ReturnToGame", _receiver.Calls);
    }

    [Fact]
    public void AListThatWouldLeaveTheBottomOfTheScreenOpensAbove()
    {
        // The dropdown now spans y 60 to 100. Four rows need 160 and only 60 are left below, so
        // the list starts at its top edge, 100. The order stays downwards: row 0 is the highest at
        // 220 and row 3 the lowest at 100.
        _dropdown.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100, 60);
        _ui.Press(KeyCode.Return);
        Assert.Equal(new Rect(100, 100 + 3 * RowHeight, 300, RowHeight), _dropdown.Rows[0].GetComponent<RectTransform>()!.Rect);
        Assert.Equal(new Rect(100, 100, 300, RowHeight), _dropdown.Rows[3].GetComponent<RectTransform>()!.Rect);
    }

    [Fact]
    public void TheListCoversLaterSiblingsOfTheDropdown()
    {
        _ui.Press(KeyCode.Return);
        // This spot belongs to the button and to row 2 alike. Only the row may answer, so the
        // single call is the one with value 2.
        _ui.Click(UiScene.ScreenPoint(new Rect(100, 380, 300, 40)));
        Assert.Equal(new[] { "SetResolution 2" }, _receiver.Calls);
    }

    [Fact]
    public void ALongListInAScrollViewKeepsTheSelectedRowInView()
    {
        // The list is three rows high; its rows sit in a clipped content that grows to hold them all.
        var template = _dropdown.Template!;
        template.SizeDelta = new Vector2(0, 3 * RowHeight);
        var viewport = _ui.Stretched("Viewport", template.SceneObject);
        viewport.AddComponent<RectMask>();
        // With anchors and pivot in the top left corner, the content keeps its top edge and grows
        // downwards as rows are added.
        var content = _ui.Element("Content", new Rect(0, 0, 300, RowHeight), viewport).GetComponent<RectTransform>()!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        // Keeping the local values instead of the world position leaves the row anchored to the
        // top of its new parent.
        _dropdown.Item!.SceneObject.SetParent(content.SceneObject, keepWorld: false);
        var scroll = template.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        for (var i = 0; i < 6; i++) _dropdown.Options.Add(new DropdownOption { Text = $"Extra {i}" });

        _ui.Press(KeyCode.Return);
        // Ten options now need 400 in a view of 120. Six steps from row 1 lead to row 7, which is
        // out of sight unless the list scrolls along.
        for (var i = 0; i < 6; i++) _ui.Press(KeyCode.DownArrow);

        var view = viewport.GetComponent<RectTransform>()!.Rect;
        var selected = _dropdown.Rows[7].GetComponent<RectTransform>()!.Rect;
        Assert.Equal(_dropdown.Rows[7].SceneObject, _ui.EventSystem.Selected);
        Assert.True(selected.Y >= view.Y - 0.01f && selected.YMax <= view.YMax + 0.01f, $"row {selected} outside view {view}");
        // Scrolling goes no further than needed: row 7 ends up as the lowest of the three visible
        // rows, its bottom edge on that of the view.
        Assert.Equal(view.Y, selected.Y, 3);
    }
}
