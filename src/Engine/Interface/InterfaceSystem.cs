using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Interface;

/// <summary>
/// Delivers pointer events to the interface: a press goes to the topmost widget under the pointer that catches it,
/// and a release over the same button clicks it. Widgets are ordered as they are drawn: canvases by sort order,
/// then depth first, later siblings over earlier ones.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _shortcutButtons = new();
    private readonly HashSet<Key> _usedKeys = new();
    private Button? _pressed;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPoint;
    private Vector2 _lastPoint;

    public override int Order => -100;

    /// <summary>Interface effects active in the world; they join and leave as they are shown and hidden.</summary>
    internal List<InterfaceParticles> Effects { get; } = new();

    /// <summary>The widget that caught the pointer this frame, if any (so game code can ignore presses on the interface).</summary>
    public Widget? PointerTarget { get; private set; }

    /// <summary>Canvases active in the world, lowest sort order first (the order they are drawn).</summary>
    public IReadOnlyList<Canvas> ActiveCanvases()
    {
        _canvases.Clear();
        var roots = World.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_canvases);
        }

        var survivors = World.Survivors;
        for (int i = 0; i < survivors.Count; i++)
        {
            survivors[i].GetComponentsInChildren(_canvases);
        }

        // Insertion sort: stable (scene order among equal sort orders) and allocation-free for a handful of canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        return _canvases;
    }

    /// <summary>The topmost widget that catches the pointer at a point in canvas units.</summary>
    public Widget? HitTest(Vector2 canvasPoint)
    {
        var canvases = ActiveCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var hit = HitTestTree(canvases[c].Owner, canvasPoint);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Clicks whatever button lies at a point in canvas units, as a player's tap would.</summary>
    public bool Tap(Vector2 canvasPoint)
    {
        var button = ButtonOf(HitTest(canvasPoint));
        return button != null && button.Press();
    }

    /// <summary>The text field that has the keyboard, if any.</summary>
    public TextInput? FocusedInput { get; private set; }

    /// <summary>The handler of the drag under way, if any.</summary>
    public IDragHandler? ActiveDrag => _dragging ? _dragTarget : null;

    /// <summary>Canvas units the pointer must move while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    internal void SetFocus(TextInput? input)
    {
        if (FocusedInput == input)
        {
            return;
        }

        if (FocusedInput != null)
        {
            FocusedInput.IsFocused = false;
        }

        FocusedInput = input;
        if (input != null)
        {
            input.IsFocused = true;
            input.CaretPosition = input.Text.Length;
        }
    }

    protected internal override void AfterUpdate()
    {
        // Interface effects run in real time, so they finish over a paused game too.
        for (int i = 0; i < Effects.Count; i++)
        {
            Effects[i].Advance(Clock.RealDeltaTime);
        }
    }

    protected internal override void Input()
    {
        if (FocusedInput != null && (!FocusedInput.IsActiveInWorld || !FocusedInput.Interactable))
        {
            SetFocus(null);
        }

        FocusedInput?.HandleKeyboard();

        float wheel = Interface.Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0)
        {
            var sv = FindInChain<ScrollView>(HitTest(Canvas.ScreenToCanvas(Interface.Input.PointerPosition)));
            if (sv != null)
            {
                // The wheel scrolls a vertical view up and down, and a horizontal one left and right.
                float step = -wheel * sv.WheelStep;
                sv.ScrollBy(sv.Vertical ? 0 : step, sv.Vertical ? step : 0);
            }
        }

        var events = Interface.Input.PointerEvents;
        if (events.Count == 0 && _pressed == null && _dragTarget == null)
        {
            PointerTarget = null;
        }
        else
        {
            // Every press and release since the last frame, in order: a quick click is a click too.
            for (int i = 0; i < events.Count; i++)
            {
                var at = Canvas.ScreenToCanvas(events[i].Position);
                if (events[i].Down)
                {
                    PointerPressed(at);
                }
                else
                {
                    PointerReleased(at);
                }
            }

            if (Interface.Input.PointerHeld && (_pressed != null || _dragTarget != null))
            {
                var point = Canvas.ScreenToCanvas(Interface.Input.PointerPosition);
                PointerTarget = HitTest(point);
                if (_dragTarget != null)
                {
                    TrackDrag(point, held: true);
                }
            }

            if (_pressed != null && !_pressed.IsActiveInWorld)
            {
                _pressed.IsPointerDown = false;
                _pressed = null;
            }
        }

        if (Interface.Input.AnyKeyDown)
        {
            PressShortcuts();
        }
    }

    private void PointerPressed(Vector2 point)
    {
        PointerTarget = HitTest(point);
        if (_pressed != null)
        {
            _pressed.IsPointerDown = false;
        }

        var button = ButtonOf(PointerTarget);
        _pressed = button is { Interactable: true } ? button : null;
        if (_pressed != null)
        {
            _pressed.IsPointerDown = true;
        }

        var input = FindInChain<TextInput>(PointerTarget);
        SetFocus(input is { Interactable: true } ? input : null);

        _dragTarget = FindInChain<IDragHandler>(PointerTarget);
        _dragging = false;
        _pressPoint = point;
        _lastPoint = point;
    }

    private void PointerReleased(Vector2 point)
    {
        PointerTarget = HitTest(point);
        if (_dragTarget != null)
        {
            TrackDrag(point, held: false);
        }

        if (_pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPointerDown = false;
            if (ButtonOf(PointerTarget) == pressed)
            {
                pressed.Press();
            }
        }
    }

    /// <summary>
    /// A key bound to a button presses it as a click at its centre would: only while it is shown, interactable and
    /// not covered by anything that catches the pointer. The topmost such button takes the key. While a text field
    /// has the keyboard, keys that type stay with it.
    /// </summary>
    private void PressShortcuts()
    {
        if (Interface.Input.ShortcutsSuspended)
        {
            return;
        }

        _shortcutButtons.Clear();
        var canvases = ActiveCanvases();
        for (int c = 0; c < canvases.Count; c++)
        {
            canvases[c].Owner.GetComponentsInChildren(_shortcutButtons);
        }

        _usedKeys.Clear();
        for (int i = _shortcutButtons.Count - 1; i >= 0; i--)
        {
            var button = _shortcutButtons[i];
            foreach (var key in button.Shortcuts)
            {
                if (_usedKeys.Contains(key) || !Interface.Input.GetKeyDown(key) || (FocusedInput != null && Types(key)))
                {
                    continue;
                }

                if (!button.Interactable || !button.IsActiveInWorld || ButtonOf(HitTest(button.Rect.Center)) != button)
                {
                    continue;
                }

                _usedKeys.Add(key);
                Interface.Input.TakeKeyDown(key);
                button.Press();
                break;
            }
        }
    }

    // The lists of the last call still hold the old scene's canvases and buttons (a key that started a level was the
    // last thing looked at), which would keep the whole old scene alive through the new one.
    protected internal override void SceneUnloaded(Scene old)
    {
        _canvases.Clear();
        _shortcutButtons.Clear();
    }

    private static bool Types(Key key) => key is not (Key.Escape or Key.Enter or Key.Tab) && key is < Key.F1 or > Key.F12;

    private void TrackDrag(Vector2 point, bool held)
    {
        var target = _dragTarget!;
        var e = new PointerEvent(point, point - _lastPoint, _pressPoint);
        _lastPoint = point;
        if (target is Component { IsActiveInWorld: false })
        {
            _dragTarget = null;
            _dragging = false;
            return;
        }

        if (!_dragging && held && Vector2.Distance(point, _pressPoint) >= DragThreshold)
        {
            _dragging = true;
            // The movement that crossed the threshold counts, so the drag's deltas add up to the pointer's travel.
            var first = e with { Delta = point - _pressPoint };
            World.Guard(target, t => t.OnBeginDrag(first));
            World.Guard(target, t => t.OnDrag(first));

            // A drag is not a click: the button it began on lets go without pressing.
            if (_pressed != null && !ReferenceEquals(_pressed, target))
            {
                _pressed.IsPointerDown = false;
                _pressed = null;
            }
        }
        else if (_dragging && e.Delta != Vector2.Zero)
        {
            World.Guard(target, t => t.OnDrag(e));
        }

        if (!held)
        {
            if (_dragging)
            {
                World.Guard(target, t => t.OnEndDrag(e));
            }

            _dragTarget = null;
            _dragging = false;
        }
    }

    private static T? FindInChain<T>(Widget? widget) where T : class
    {
        for (var o = widget?.Owner; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }

            if (o.GetComponent<Canvas>() != null)
            {
                return null;
            }
        }

        return null;
    }

    private static Widget? HitTestTree(SceneObject obj, Vector2 point)
    {
        if (!obj.IsActiveInWorld)
        {
            return null;
        }

        // What a scroll view hides outside its window cannot be hit.
        var clip = obj.GetComponent<ScrollView>();
        var children = obj.Children;
        for (int i = clip != null && !clip.Rect.Contains(point) ? -1 : children.Count - 1; i >= 0; i--)
        {
            var hit = HitTestTree(children[i], point);
            if (hit != null)
            {
                return hit;
            }
        }

        foreach (var c in obj.Components)
        {
            if (c is Widget { BlocksPointer: true } w && w.Rect.Contains(point))
            {
                return w;
            }
        }

        return null;
    }

    private static Button? ButtonOf(Widget? widget)
    {
        for (var o = widget?.Owner; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null)
            {
                return b;
            }

            if (o.GetComponent<Canvas>() != null)
            {
                return null;
            }
        }

        return null;
    }
}
