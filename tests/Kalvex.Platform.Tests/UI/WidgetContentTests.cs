/*
 * Checks that a scene written as JSON produces working UI widgets. The single test writes the
 * scene and a sprite into a temporary content folder, loads it through an engine, and compares
 * component values with the JSON. It then changes three widgets from code and reads the receiver's
 * call list, which shows that each action's target and method name were resolved to a real call.
 */
using Kalvex.Platform.Tests.Content;
using Kalvex.Platform.UI;

namespace Kalvex.Platform.Tests.UI;

public class WidgetContentTests
{
    /// <summary>
    /// References are slash-separated object paths from a root, so renaming or moving an object
    /// means updating each "ref" to it and the Find calls below. The Caption text has no value of
    /// its own here.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "name": "Menu", "components": [ { "type": "ActionReceiver" } ] },
            { "name": "EventSystem", "components": [ { "type": "EventSystem", "fields": {
              "SubmitAxes": ["SubmitGamepad"], "CancelAxes": ["CancelGamepad"], "InputActionsPerSecond": 12, "RepeatDelay": 0.2,
              "HoverCursor": { "asset": "dot" } } } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Volume", "components": [ { "type": "RectTransform" }, { "type": "Slider", "fields": {
                "MinValue": -30, "MaxValue": 0, "WholeNumbers": true, "Value": -12,
                "OnValueChanged": [ { "Target": { "ref": "Menu" }, "Method": "SetVolume" } ] } } ] },
              { "name": "FullScreen", "components": [ { "type": "RectTransform" }, { "type": "Toggle", "fields": {
                "IsOn": true, "OnValueChanged": [ { "Target": { "ref": "Menu" }, "Method": "SetFullScreen" } ] } } ] },
              { "name": "Quality", "components": [ { "type": "RectTransform" }, { "type": "Dropdown", "fields": {
                "Options": [ { "Text": "Low" }, { "Text": "High" } ], "Value": 1, "CaptionText": { "ref": "Canvas/Quality/Caption" },
                "OnValueChanged": [ { "Target": { "ref": "Menu" }, "Method": "SetResolution" } ] } } ],
                "children": [ { "name": "Caption", "components": [ { "type": "Text" } ] } ] },
              { "name": "List", "components": [ { "type": "RectTransform" }, { "type": "RectMask" }, { "type": "ScrollRect", "fields": {
                "Content": { "ref": "Canvas/List/Content" }, "VerticalScrollbar": { "ref": "Canvas/Bar" }, "ScrollSensitivity": 20 } } ],
                "children": [ { "name": "Content", "components": [ { "type": "RectTransform" } ] } ] },
              { "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Scrollbar", "fields": { "Size": 0.5, "Value": 0 } } ] }
            ] }
          ]
        }
        """;

    [Fact]
    public void WidgetsLoadWithTheirValuesAndTheirActionsBoundByName()
    {
        // The sprite file backs the "dot" asset that HoverCursor names, and the later not-null
        // check depends on it.
        using var folder = new ContentFolder().With("scenes/Menu.json", Scene).With("sprites/dot.json", ContentFolder.Dot);
        var library = folder.Open();
        var engine = new Engine(library.Log, library.Project) { SceneSource = library };
        Assert.True(engine.LoadSceneNow("Menu"));
        Assert.Empty(library.ValidateScene("Menu"));

        var scene = engine.Scene;
        var slider = scene.Find("Canvas/Volume")!.GetComponent<Slider>()!;
        var toggle = scene.Find("Canvas/FullScreen")!.GetComponent<Toggle>()!;
        var dropdown = scene.Find("Canvas/Quality")!.GetComponent<Dropdown>()!;
        var events = scene.FindObjectOfType<EventSystem>()!;
        // "High" can only come from the dropdown copying option 1 into its caption, since the
        // scene gives the caption no text.
        Assert.Equal((-12f, true, 1, "High"), (slider.Value, toggle.IsOn, dropdown.Value, dropdown.CaptionText!.Value));
        Assert.Equal(new[] { "SubmitGamepad" }, events.SubmitAxes);
        Assert.Equal((12f, 0.2f, 20f), (events.InputActionsPerSecond, events.RepeatDelay, scene.Find("Canvas/List")!.GetComponent<ScrollRect>()!.ScrollSensitivity));
        Assert.NotNull(events.HoverCursor);

        // Each new value differs from the loaded one. -30.4 is both fractional and below the
        // minimum of -30, so the receiver sees -30.
        slider.Value = -30.4f;
        toggle.IsOn = false;
        dropdown.Value = 0;
        // The whole list is compared in order, so a call recorded during loading, such as one for
        // the initial -12, would fail here too.
        Assert.Equal(new[] { "SetVolume -30", "SetFullScreen False", "SetResolution 0" }, scene.Find("Menu")!.GetComponent<ActionReceiver>()!.Calls);
    }
}
