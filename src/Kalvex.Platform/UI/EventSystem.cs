using System.Numerics;
using Kalvex.Platform.Input;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.UI;

/// <summary>
/// The scene's UI input, one per scene. Each frame: the mouse and every touch are pointers that
/// enter, leave, press, release, drag and click the topmost graphic under them; the mouse wheel
/// scrolls what it is over and the cursor's picture follows what it is over (when pictures are
/// set); then the submit and cancel axes act on the selected object; then the horizontal and vertical axes move the
/// selection, at once on a new direction, again after <see cref="RepeatDelay"/> while held, then
/// <see cref="InputActionsPerSecond"/> times a second; a selected control may take the move itself
/// (a slider's left and right). Timing uses real time, so
/// menus work while the game's time is stopped. The axes, rate and delay may be changed at any time;
/// a change applies from the next move.
/// </summary>
public sealed class EventSystem : Component
{
    public const int MousePointerId = -1;

    /// <summary>Stick or d-pad readings at least this far from 0 navigate.</summary>
    public const float NavigationThreshold = 0.5f;

    /// <summary>Selected when navigation begins with nothing selected, and on start.</summary>
    public SceneObject? FirstSelected;

    public string[] SubmitAxes = ["SubmitKeyboard", "SubmitGamepad"];
    public string[] CancelAxes = ["CancelKeyboard", "CancelGamepad"];
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    public float InputActionsPerSecond = 10f;
    public float RepeatDelay = 0.5f;
    public bool SendNavigationEvents = true;

    /// <summary>
    /// Screen pixels a held pointer must move from its press before it drags. Dragging something
    /// other than what would be clicked (a scroll view's content by one of its buttons) cancels the click.
    /// </summary>
    public float DragThreshold = 10f;

    /// <summary>
    /// The mouse cursor's pictures: <see cref="HoverCursor"/> while the mouse is over an interactable
    /// control, <see cref="DefaultCursor"/> otherwise (none: the system's arrow). With neither set
    /// the event system leaves the cursor to others.
    /// </summary>
    public Sprite? DefaultCursor;
    public Sprite? HoverCursor;

    private readonly List<Selectable> _selectables = new();
    private readonly List<SceneObject> _path = new();
    private readonly Pointer _mouse = new(MousePointerId);
    private readonly List<Pointer> _touches = new();
    private readonly Stack<Pointer> _spareTouches = new();
    private MoveDirection _lastMove;
    private double _nextMoveTime;

    public SceneObject? Selected { get; private set; }

    /// <summary>The mouse is over a UI graphic that catches the pointer.</summary>
    public bool IsPointerOverElement => _mouse.OverElement;

    /// <summary>The mouse is over a control that is interactable.</summary>
    public bool IsPointerOverSelectable => FindHandlerObject<Selectable>(_mouse.Data.Hovered)?.GetComponent<Selectable>()?.IsInteractable() == true;

    /// <summary>Moves the selection; the old object gets <see cref="IDeselectHandler"/>, the new one <see cref="ISelectHandler"/>.</summary>
    public void SetSelected(SceneObject? selected)
    {
        if (selected == Selected) return;
        var old = Selected;
        Selected = selected;
        if (old != null) SendToObject<IDeselectHandler>(old, static h => h.OnDeselect());
        if (selected != null) SendToObject<ISelectHandler>(selected, static h => h.OnSelect());
    }

    protected internal override void OnStart()
    {
        if (Selected == null && FirstSelected != null) SetSelected(FirstSelected);
    }

    protected internal override void OnUpdate()
    {
        var input = Engine!.Input;
        ProcessPointers(input);
        ProcessScroll(input);
        if (DefaultCursor != null || HoverCursor != null)
            Engine.Cursor.Set(HoverCursor != null && IsPointerOverSelectable ? HoverCursor : DefaultCursor);
        ProcessSubmitAndCancel(input);
        if (SendNavigationEvents) ProcessNavigation(input);
    }

    private void ProcessPointers(InputSystem input)
    {
        var held = input.GetMouseButton(0);
        Process(_mouse, input.MousePosition, held || input.GetMouseButtonDown(0));
        // A click quicker than a frame went down and up since the last one: press, then release, at once.
        if (!held && _mouse.Data.IsDown) Process(_mouse, input.MousePosition, down: false);

        foreach (var p in _touches) p.Seen = false;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var pointer = TouchPointer(touch.FingerId);
            pointer.Seen = true;
            Process(pointer, touch.Position, down: true);
        }
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var pointer = _touches[i];
            if (pointer.Seen) continue;
            // A lifted finger releases where it was last seen, then hovers nothing.
            Process(pointer, pointer.Data.Position, down: false);
            UpdateHover(pointer, null);
            _touches.RemoveAt(i);
            _spareTouches.Push(pointer);
        }
    }

    private void ProcessScroll(InputSystem input)
    {
        var data = _mouse.Data;
        data.ScrollDelta = input.MouseScrollDelta;
        if (data.ScrollDelta == Vector2.Zero) return;
        SendToObject<IScrollHandler>(FindHandlerObject<IScrollHandler>(data.Hovered), data, static (h, d) => h.OnScroll(d));
    }

    private Pointer TouchPointer(int fingerId)
    {
        foreach (var p in _touches)
            if (p.Data.PointerId == fingerId) return p;
        var pointer = _spareTouches.Count > 0 ? _spareTouches.Pop() : new Pointer(fingerId);
        pointer.Data.PointerId = fingerId;
        _touches.Add(pointer);
        return pointer;
    }

    private void Process(Pointer pointer, Vector2 position, bool down)
    {
        var data = pointer.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        var target = HitTest(position, out pointer.OverElement);
        data.Hovered = target;
        UpdateHover(pointer, target);
        if (down && !data.IsDown) Press(pointer, target);
        else if (!down && data.IsDown) Release(pointer, target);
        else if (down && data.Delta != Vector2.Zero) Drag(pointer);
    }

    private void Drag(Pointer pointer)
    {
        var data = pointer.Data;
        if (pointer.DragTarget == null) return;
        if (!pointer.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            pointer.Dragging = true;
            if (pointer.ClickTarget != pointer.DragTarget) pointer.ClickTarget = null;
        }
        SendToObject<IDragHandler>(pointer.DragTarget, data, static (h, d) => h.OnDrag(d));
    }

    private void Press(Pointer pointer, SceneObject? target)
    {
        var data = pointer.Data;
        data.IsDown = true;
        data.PressPosition = data.Position;
        pointer.UpTarget = FindHandlerObject<IPointerUpHandler>(target);
        pointer.ClickTarget = FindHandlerObject<IPointerClickHandler>(target);
        pointer.DragTarget = FindHandlerObject<IDragHandler>(target);
        var downTarget = FindHandlerObject<IPointerDownHandler>(target);
        data.Pressed = downTarget ?? pointer.ClickTarget;
        SendToObject<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d));

        var selectable = FindHandlerObject<Selectable>(target)?.GetComponent<Selectable>();
        if (selectable != null && selectable.IsInteractable()) SetSelected(selectable.SceneObject);
    }

    private void Release(Pointer pointer, SceneObject? target)
    {
        var data = pointer.Data;
        data.IsDown = false;
        SendToObject<IPointerUpHandler>(pointer.UpTarget, data, static (h, d) => h.OnPointerUp(d));
        if (pointer.ClickTarget != null && FindHandlerObject<IPointerClickHandler>(target) == pointer.ClickTarget)
            SendToObject<IPointerClickHandler>(pointer.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
        pointer.UpTarget = null;
        pointer.ClickTarget = null;
        pointer.DragTarget = null;
        pointer.Dragging = false;
        data.Pressed = null;
    }

    /// <summary>Every object from the hovered one up to its root counts as entered.</summary>
    private void UpdateHover(Pointer pointer, SceneObject? target)
    {
        _path.Clear();
        for (var o = target; o != null; o = o.Parent) _path.Add(o);
        var entered = pointer.Entered;
        for (var i = 0; i < entered.Count; i++)
            if (!_path.Contains(entered[i])) SendToObject<IPointerExitHandler>(entered[i], pointer.Data, static (h, d) => h.OnPointerExit(d));
        for (var i = _path.Count - 1; i >= 0; i--)
            if (!entered.Contains(_path[i])) SendToObject<IPointerEnterHandler>(_path[i], pointer.Data, static (h, d) => h.OnPointerEnter(d));
        entered.Clear();
        entered.AddRange(_path);
    }

    /// <summary>
    /// The object of the topmost graphic under a screen point, taking the canvases from the highest
    /// sort order down. A graphic in a non-interactable group catches the pointer but is no target.
    /// </summary>
    private SceneObject? HitTest(Vector2 screenPoint, out bool overElement)
    {
        Canvas? bestCanvas = null;
        var best = new HitFinder();
        foreach (var canvas in CanvasRegistry.Of(SceneObject.Scene!))
        {
            if (bestCanvas != null && canvas.SortOrder < bestCanvas.SortOrder) continue;
            var finder = new HitFinder(canvas.ToCanvas(screenPoint));
            canvas.Walk(ref finder);
            if (finder.Hit == null) continue;
            bestCanvas = canvas;
            best = finder;
        }
        overElement = best.Hit != null;
        return best.Hit != null && best.State.Interactable ? best.Hit.SceneObject : null;
    }

    private void ProcessSubmitAndCancel(InputSystem input)
    {
        var selected = Selected;
        if (selected == null || !selected.ActiveInHierarchy || selected.IsDestroying) return;
        if (AnyButtonDown(input, SubmitAxes)) SendToObject<ISubmitHandler>(selected, static h => h.OnSubmit());
        if (AnyButtonDown(input, CancelAxes)) SendToObject<ICancelHandler>(selected, static h => h.OnCancel());
    }

    private static bool AnyButtonDown(InputSystem input, string[] axes)
    {
        foreach (var axis in axes)
            if (input.GetButtonDown(axis)) return true;
        return false;
    }

    private void ProcessNavigation(InputSystem input)
    {
        var direction = ReadDirection(input);
        if (direction == MoveDirection.None)
        {
            _lastMove = MoveDirection.None;
            return;
        }
        var now = Engine!.Time.RealTimeSinceStartup;
        var repeating = direction == _lastMove;
        if (repeating && now < _nextMoveTime) return;
        Move(direction);
        _lastMove = direction;
        _nextMoveTime = now + (repeating ? 1f / MathF.Max(InputActionsPerSecond, 0.01f) : RepeatDelay);
    }

    private MoveDirection ReadDirection(InputSystem input)
    {
        var x = input.GetAxis(HorizontalAxis);
        var y = input.GetAxis(VerticalAxis);
        if (MathF.Abs(x) < NavigationThreshold && MathF.Abs(y) < NavigationThreshold) return MoveDirection.None;
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private void Move(MoveDirection direction)
    {
        var current = Selected is { ActiveInHierarchy: true, IsDestroying: false } s ? s.GetComponent<Selectable>() : null;
        if (current == null)
        {
            if (FirstSelected != null) SetSelected(FirstSelected);
            return;
        }
        if (current.OnMove(direction)) return;
        _selectables.Clear();
        SceneObject.Scene!.FindObjectsOfType(_selectables);
        var next = current.FindNeighbour(direction, _selectables);
        if (next != null) SetSelected(next.SceneObject);
    }

    private static SceneObject? FindHandlerObject<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void SendToObject<T>(SceneObject? obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (obj == null) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && components[i].IsActiveAndEnabled) call(handler, data);
    }

    private static void SendToObject<T>(SceneObject obj, Action<T> call) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && components[i].IsActiveAndEnabled) call(handler);
    }

    private sealed class Pointer(int id)
    {
        public readonly PointerEventData Data = new() { PointerId = id };
        public readonly List<SceneObject> Entered = new();
        public SceneObject? UpTarget;
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;
        public bool Dragging;
        public bool OverElement;
        public bool Seen;
    }

    private struct HitFinder(Vector2 point) : IGraphicVisitor
    {
        public Graphic? Hit;
        public GroupState State;

        public void Visit(Graphic graphic, Rect rect, GroupState state, Rect clip)
        {
            if (!graphic.RaycastTarget || !state.BlocksRaycasts || !rect.Contains(point) || !clip.Contains(point)) return;
            Hit = graphic;
            State = state;
        }
    }
}
