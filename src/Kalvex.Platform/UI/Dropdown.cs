using System.Numerics;

namespace Kalvex.Platform.UI;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string Text = "";
}

/// <summary>
/// A choice among <see cref="Options"/>: <see cref="CaptionText"/> shows the chosen one, and a click
/// or a submit opens the option list over all other UI. The list is a copy of the inactive
/// <see cref="Template"/>, placed where the template lies, with one copy of its row
/// <see cref="Item"/> per option, stacked downwards in the row's parent (which grows to hold them;
/// anchor it to the top, inside a scroll view for long lists). Each row's <see cref="ItemText"/>
/// shows its option and its <see cref="ItemCheckmark"/> marks the chosen one. In the list the row
/// under the pointer or moved to with up and down is selected; a click or a submit picks it, a cancel
/// or a click beside the list closes it, and the dropdown is selected again. A new choice runs
/// <see cref="OnValueChanged"/> (with the new index), then <see cref="ValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public Text? CaptionText;
    public RectTransform? Template;
    public RectTransform? Item;
    public Text? ItemText;
    public Graphic? ItemCheckmark;
    public List<DropdownOption> Options = new();
    public List<ButtonAction> OnValueChanged = new();

    /// <summary>The sort order of the list's own canvas: above every menu.</summary>
    public int ListSortOrder = 1000;

    [EditorField("Value")] private int _value;
    private SceneObject? _list;
    private RectTransform? _listRect;
    private readonly List<DropdownItem> _rows = new();

    public event Action<int>? ValueChanged;

    /// <summary>The index of the chosen option; setting it clamps it to the options, shows it and runs the value-changed actions when it changed.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list != null;

    /// <summary>The rows of the open list, in option order; empty while it is closed.</summary>
    public IReadOnlyList<DropdownItem> Rows => _rows;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Shows the chosen option's text in the caption; call after changing <see cref="Options"/>.</summary>
    public void RefreshShownValue()
    {
        _value = Constrain(_value);
        if (CaptionText != null) CaptionText.Value = Options.Count > 0 ? Options[_value].Text : "";
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        RefreshShownValue();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    public void OnPointerClick(PointerEventData pointer) => Show();

    public void OnSubmit() => Show();

    public void OnCancel() => Hide();

    /// <summary>Opens the option list, with the chosen row selected; nothing happens while it is open or not interactable.</summary>
    public void Show()
    {
        if (_list != null || !IsInteractable()) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null || Template == null || Item == null || ItemText == null || Item == Template || !IsWithin(Item.SceneObject, Template.SceneObject) || !IsWithin(ItemText.SceneObject, Item.SceneObject))
        {
            SceneObject.Scene?.Engine.Log.Warning($"dropdown '{SceneObject.Name}' needs a canvas, a Template with an Item inside and an ItemText inside that to open its list");
            return;
        }
        _list = BuildList(canvas, Template, Item, ItemText);
        SceneObject.Scene!.Add(_list);
        FitList();
        if (_rows.Count > 0) _rows[Constrain(_value)].Choose();
    }

    /// <summary>Closes the option list and selects the dropdown again.</summary>
    public void Hide()
    {
        if (_list == null) return;
        SceneObject.Scene?.Destroy(_list);
        _list = null;
        _listRect = null;
        _rows.Clear();
        if (IsActiveAndEnabled) Select();
    }

    internal void Pick(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>A canvas of its own over everything, a blocker over the whole screen that closes the list, and the list.</summary>
    private SceneObject BuildList(Canvas canvas, RectTransform template, RectTransform item, Text itemText)
    {
        var root = new SceneObject("Dropdown List");
        var listCanvas = root.AddComponent<Canvas>();
        listCanvas.ReferenceResolution = canvas.ReferenceResolution;
        listCanvas.MatchWidthOrHeight = canvas.MatchWidthOrHeight;
        listCanvas.SortOrder = ListSortOrder;
        listCanvas.SetScreenSize(canvas.ScreenSize);

        var blocker = new SceneObject("Blocker");
        blocker.SetParent(root, keepWorld: false);
        var blockerRect = blocker.AddComponent<RectTransform>();
        blockerRect.AnchorMin = Vector2.Zero;
        blockerRect.AnchorMax = Vector2.One;
        blockerRect.SizeDelta = Vector2.Zero;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().Dropdown = this;

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var list = ObjectCopier.Copy(template.SceneObject, map);
        list.SetActive(true);
        list.SetParent(root, keepWorld: false);
        // The list lies where the template would lie against the dropdown, now in a canvas of its own.
        _listRect = list.GetComponent<RectTransform>()!;
        PlaceAt(_listRect, template.Rect);

        var firstRow = ((RectTransform)map[item]).SceneObject;
        var rowParent = firstRow.Parent!;
        var height = item.Rect.Height;
        for (var i = 0; i < Options.Count; i++)
        {
            var rowMap = map;
            var row = firstRow;
            if (i > 0)
            {
                rowMap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                row = ObjectCopier.Copy(item.SceneObject, rowMap);
                row.SetParent(rowParent, keepWorld: false);
                row.GetComponent<RectTransform>()!.AnchoredPosition -= new Vector2(0f, height * i);
            }
            ((Text)rowMap[itemText]).Value = Options[i].Text;
            if (ItemCheckmark != null && rowMap.TryGetValue(ItemCheckmark, out var checkmark)) ((Graphic)checkmark).Enabled = i == _value;
            var entry = row.GetComponent<DropdownItem>() ?? row.AddComponent<DropdownItem>();
            entry.Dropdown = this;
            entry.Index = i;
            _rows.Add(entry);
        }
        if (Options.Count == 0) firstRow.SetActive(false);
        var content = rowParent.GetComponent<RectTransform>();
        var extra = new Vector2(0f, height * (Options.Count - 1));
        if (content != null && content != _listRect) content.SizeDelta += extra;
        else
        {
            // Placed by its bottom-left corner, the list grows downwards from its top.
            _listRect.SizeDelta += extra;
            _listRect.AnchoredPosition -= extra;
        }
        return root;
    }

    /// <summary>A list in a scroll view shrinks to its rows when they need less than the view; one that would leave the bottom of the screen opens upwards.</summary>
    private void FitList()
    {
        var list = _listRect!;
        var scroll = list.SceneObject.GetComponentInChildren<ScrollRect>();
        if (scroll?.Content != null)
        {
            var view = RectTransform.ContentRect(scroll.Viewport != null ? scroll.Viewport.SceneObject : scroll.SceneObject);
            var spare = view.Height - scroll.Content.Rect.Height;
            if (spare > 0f)
            {
                list.SizeDelta -= new Vector2(0f, spare);
                list.AnchoredPosition += new Vector2(0f, spare);
            }
        }
        var rect = list.Rect;
        var own = RectTransform.ContentRect(SceneObject);
        if (rect.Y < 0f && own.YMax + rect.Height <= _list!.GetComponent<Canvas>()!.CanvasRect.Height)
            list.AnchoredPosition = new Vector2(rect.X, own.YMax);
    }

    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private static void PlaceAt(RectTransform rt, Rect rect)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = rect.Min;
        rt.SizeDelta = rect.Size;
    }

    private int Constrain(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    private void Set(int value, bool notify)
    {
        value = Constrain(value);
        if (value == _value) return;
        _value = value;
        RefreshShownValue();
        if (!notify) return;
        ButtonAction.InvokeAll(OnValueChanged, value);
        ValueChanged?.Invoke(value);
    }
}

/// <summary>
/// A row of an open <see cref="Dropdown"/> list: the pointer over it selects it, a click or a submit
/// picks its option, a cancel closes the list; up and down go to the neighbouring rows (scrolling
/// them into view) and never leave the list.
/// </summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public Dropdown? Dropdown { get; internal set; }
    public int Index { get; internal set; }

    /// <summary>Selects the row without scrolling: a half-shown row that scrolled under the pointer would pull the next one after it.</summary>
    public override void OnPointerEnter(PointerEventData pointer)
    {
        base.OnPointerEnter(pointer);
        Select();
    }

    public void OnPointerClick(PointerEventData pointer) => Dropdown?.Pick(Index);

    public void OnSubmit() => Dropdown?.Pick(Index);

    public void OnCancel() => Dropdown?.Hide();

    public override bool OnMove(MoveDirection direction)
    {
        var rows = Dropdown?.Rows;
        var next = direction switch
        {
            MoveDirection.Up => Index - 1,
            MoveDirection.Down => Index + 1,
            _ => -1,
        };
        if (rows != null && next >= 0 && next < rows.Count) rows[next].Choose();
        return true;
    }

    /// <summary>Selects this row and scrolls the list to show it.</summary>
    internal void Choose()
    {
        Select();
        var rect = GetComponent<RectTransform>();
        if (rect != null) GetComponentInParent<ScrollRect>()?.ScrollIntoView(rect);
    }
}

/// <summary>Covers the screen under an open dropdown list: a click beside the list closes it.</summary>
public sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Dropdown { get; internal set; }

    public void OnPointerClick(PointerEventData pointer) => Dropdown?.Hide();
}
