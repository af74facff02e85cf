using System.Numerics;
using Kalvex.Platform;
using Kalvex.Platform.UI;

namespace Kalvex.Game.Input;

/// <summary>
/// A bar of navigation hints at the bottom of a menu panel. Each hint is a canvas group below
/// it: a button for the mouse, or a label with a key picture and a pad picture. The bar shows
/// the hints of the device in use (<see cref="MyInputManager._InputType"/>) centred on its own
/// origin, and lays itself out again when the device changes. Widths are measured once, on start.
/// </summary>
public class NavigateUI : Component
{
    /// <summary>What one hint holds.</summary>
    public sealed class NavigateUICanvasGroupValues
    {
        public bool isMouseCanvasGroup;
        public Text? OperationText;
        public Image? KeyboardImage;
        public Image? GamepadImage;
        public Button? MouseBotton;
    }

    /// <summary>Gap between a hint's label and its picture.</summary>
    public float distanceBetweenInnerComponents = 7f;

    /// <summary>Gap between two hints.</summary>
    public float distanceBetweenExternalComponents = 19f;

    protected readonly Dictionary<CanvasGroup, NavigateUICanvasGroupValues> myCanvasGroups = new();

    // The hints in hierarchy order, which is the order they stand in on the bar.
    private readonly List<CanvasGroup> order = new();

    /// <summary>The hints found on start, in hierarchy order.</summary>
    protected IReadOnlyList<CanvasGroup> Hints => order;
    private readonly List<CanvasGroup> scan = new();
    private readonly List<Graphic> graphics = new();

    public float allCanvasGroupsWidth_Mouse { get; private set; }
    public float allCanvasGroupsWidth_Keyboard { get; private set; }
    public float allCanvasGroupsWidth_Gamepad { get; private set; }

    private InputType oldInput;

    /// <summary>The input type the bar was last laid out for.</summary>
    public InputType LaidOutFor => oldInput;

    protected override void OnStart() => StartHints();

    protected override void OnUpdate() => UpdateHints();

    /// <summary>Measures the hints and lays the bar out; a derived component calls it from its own start.</summary>
    protected void StartHints() => StartHints(MyInputManager.Instance._InputType);

    /// <summary>Measures the hints and lays the bar out for <paramref name="input"/>.</summary>
    protected void StartHints(InputType input)
    {
        myCanvasGroups.Clear();
        order.Clear();
        allCanvasGroupsWidth_Mouse = allCanvasGroupsWidth_Keyboard = allCanvasGroupsWidth_Gamepad = 0f;
        scan.Clear();
        SceneObject.GetComponentsInChildren(scan);
        for (var i = 0; i < scan.Count; i++)
        {
            var values = Measure(scan[i]);
            myCanvasGroups[scan[i]] = values;
            order.Add(scan[i]);
        }
        oldInput = input;
        LayOut(oldInput);
    }

    /// <summary>Shows the hints of the device in use and lays the bar out again when it changed; called each frame.</summary>
    protected void UpdateHints() => UpdateHints(MyInputManager.Instance._InputType, switchHints: true);

    /// <summary>
    /// Shows the pictures of <paramref name="input"/> and lays the bar out again when it changed.
    /// With <paramref name="switchHints"/> false the hints' active flags are left to the caller.
    /// </summary>
    protected void UpdateHints(InputType input, bool switchHints)
    {
        Show(input, switchHints);
        if (input == oldInput) return;
        LayOut(input);
        oldInput = input;
    }

    private NavigateUICanvasGroupValues Measure(CanvasGroup hint)
    {
        var values = new NavigateUICanvasGroupValues { MouseBotton = hint.GetComponentInChildren<Button>() };
        if (values.MouseBotton != null)
        {
            values.isMouseCanvasGroup = true;
            allCanvasGroupsWidth_Mouse += WidthOf(values.MouseBotton) + distanceBetweenExternalComponents;
            return values;
        }

        values.OperationText = hint.GetComponentInChildren<Text>();
        var textWidth = values.OperationText?.PreferredWidth ?? 0f;
        allCanvasGroupsWidth_Keyboard += textWidth + distanceBetweenInnerComponents;
        allCanvasGroupsWidth_Gamepad += textWidth + distanceBetweenInnerComponents;
        values.KeyboardImage = NthImage(hint, 0);
        values.GamepadImage = NthImage(hint, 1);
        allCanvasGroupsWidth_Keyboard += WidthOf(values.KeyboardImage) + distanceBetweenExternalComponents;
        allCanvasGroupsWidth_Gamepad += WidthOf(values.GamepadImage) + distanceBetweenExternalComponents;
        return values;
    }

    private Image? NthImage(CanvasGroup hint, int n)
    {
        graphics.Clear();
        hint.SceneObject.GetComponentsInChildren(graphics);
        for (var i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is not Image image) continue;
            if (n-- == 0) return image;
        }
        return null;
    }

    private void Show(InputType input, bool switchHints)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var values = myCanvasGroups[order[i]];
            if (switchHints) order[i].SceneObject.SetActive(values.isMouseCanvasGroup == (input == InputType.Mouse));
            if (values.isMouseCanvasGroup || input == InputType.Mouse) continue;
            if (values.KeyboardImage != null) values.KeyboardImage.Enabled = input == InputType.Keyboard;
            if (values.GamepadImage != null) values.GamepadImage.Enabled = input != InputType.Keyboard;
        }
    }

    private void LayOut(InputType input)
    {
        if (input == InputType.Mouse) LayOutMouseHints();
        else LayOutPictureHints(input == InputType.Keyboard);
    }

    private void LayOutMouseHints()
    {
        var total = allCanvasGroupsWidth_Mouse - distanceBetweenExternalComponents;
        var x = -total / 2f;
        var first = true;
        for (var i = 0; i < order.Count; i++)
        {
            var values = myCanvasGroups[order[i]];
            if (!values.isMouseCanvasGroup) continue;
            var button = values.MouseBotton!;
            if (button.SceneObject != order[i].SceneObject) Place(button, 0f);
            var width = WidthOf(button);
            // A hint as wide as the whole bar is the only one: it stands in the middle.
            Place(order[i], first && width >= total ? 0f : x + width / 2f);
            x += width + distanceBetweenExternalComponents;
            first = false;
        }
    }

    private void LayOutPictureHints(bool keyboard)
    {
        var total = keyboard ? allCanvasGroupsWidth_Keyboard : allCanvasGroupsWidth_Gamepad;
        var x = -(total - distanceBetweenExternalComponents) / 2f;
        for (var i = 0; i < order.Count; i++)
        {
            var values = myCanvasGroups[order[i]];
            if (values.isMouseCanvasGroup) continue;
            var picture = keyboard ? values.KeyboardImage : values.GamepadImage;
            var t = values.OperationText?.PreferredWidth ?? 0f;
            var g = distanceBetweenInnerComponents;
            var p = WidthOf(picture);
            var w = t + g + p;
            Place(values.OperationText, t / 2f - w / 2f);
            Place(picture, t / 2f - w / 2f + t / 2f + g + p / 2f);
            Place(order[i], x + w / 2f);
            x += w + distanceBetweenExternalComponents;
        }
    }

    private static float WidthOf(Component? element) => element?.GetComponent<RectTransform>()?.Rect.Width ?? 0f;

    private static void Place(Component? element, float x)
    {
        var rect = element?.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new Vector2(x, 0f);
    }
}
