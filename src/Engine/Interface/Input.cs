using System.Numerics;
using System.Text;
using BusGame.Engine.Core;

namespace BusGame.Engine.Interface;

/// <summary>
/// The input snapshot of the frame. The window (or a test) writes the raw state of keys, pointer, axes and
/// typed text; at step 2 of the frame it becomes this frame's snapshot, with presses and releases since the last one.
/// Button and key presses are queued as they arrive, so a press released again before the next frame (a tap on a
/// touchpad, a quick click) still counts. Each world has its own.
/// </summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly WorldLocal<State> Own = new(static () => new State());

    private static bool[] _raw => Own.Value.Raw;

    private static bool[] _now
    {
        get => Own.Value.Now;
        set => Own.Value.Now = value;
    }

    private static bool[] _previous
    {
        get => Own.Value.Previous;
        set => Own.Value.Previous = value;
    }

    private static bool[] _rawTapped
    {
        get => Own.Value.RawTapped;
        set => Own.Value.RawTapped = value;
    }

    private static bool[] _tapped
    {
        get => Own.Value.Tapped;
        set => Own.Value.Tapped = value;
    }

    private static List<PointerButtonEvent> RawPointerEvents => Own.Value.RawPointerEvents;

    private static List<PointerButtonEvent> FramePointerEvents => Own.Value.FramePointerEvents;

    private static Dictionary<string, float> RawAxes => Own.Value.RawAxes;

    private static Dictionary<string, float> Axes => Own.Value.Axes;

    private static StringBuilder RawTyped => Own.Value.RawTyped;

    private static Vector2 _rawPointer
    {
        get => Own.Value.RawPointer;
        set => Own.Value.RawPointer = value;
    }

    private static bool _rawPointerHeld
    {
        get => Own.Value.RawPointerHeld;
        set => Own.Value.RawPointerHeld = value;
    }

    private static Vector2 _lastPointer
    {
        get => Own.Value.LastPointer;
        set => Own.Value.LastPointer = value;
    }

    private static bool _hasPointerSample
    {
        get => Own.Value.HasPointerSample;
        set => Own.Value.HasPointerSample = value;
    }

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public static Vector2 PointerPosition
    {
        get => Own.Value.PointerPosition;
        private set => Own.Value.PointerPosition = value;
    }

    /// <summary>Pointer movement since the last frame, in window pixels.</summary>
    public static Vector2 PointerDelta
    {
        get => Own.Value.PointerDelta;
        private set => Own.Value.PointerDelta = value;
    }

    public static bool PointerHeld
    {
        get => Own.Value.PointerHeld;
        private set => Own.Value.PointerHeld = value;
    }

    /// <summary>True when the pointer went down at least once since the last frame.</summary>
    public static bool PointerDown
    {
        get => Own.Value.PointerDown;
        private set => Own.Value.PointerDown = value;
    }

    /// <summary>True when the pointer came up at least once since the last frame.</summary>
    public static bool PointerUp
    {
        get => Own.Value.PointerUp;
        private set => Own.Value.PointerUp = value;
    }

    /// <summary>Every press and release of the pointer since the last frame, in the order they happened.</summary>
    public static IReadOnlyList<PointerButtonEvent> PointerEvents => FramePointerEvents;

    /// <summary>
    /// True while something covers the game (a full-screen advertisement): driving controls read as released,
    /// while the interface above still gets the pointer and keys.
    /// </summary>
    public static bool GameInputSuspended
    {
        get => Own.Value.GameInputSuspended;
        set => Own.Value.GameInputSuspended = value;
    }

    /// <summary>
    /// True while a settings panel waits for the key to bind: no key presses a button, so Esc or M reach the panel
    /// and nothing else.
    /// </summary>
    public static bool ShortcutsSuspended
    {
        get => Own.Value.ShortcutsSuspended;
        set => Own.Value.ShortcutsSuspended = value;
    }

    /// <summary>Characters typed since the last frame.</summary>
    public static string TypedText
    {
        get => Own.Value.TypedText;
        private set => Own.Value.TypedText = value;
    }

    public static bool GetKey(Key key) => _now[(int)key];

    /// <summary>True in the frame a key went down, also when it was let go again before the frame began.</summary>
    public static bool GetKeyDown(Key key) => !Own.Value.Taken[(int)key] && ((_now[(int)key] && !_previous[(int)key]) || _tapped[(int)key]);

    /// <summary>
    /// The interface pressed a button with this key: for the rest of the frame the press is its alone, so the same key
    /// cannot also reach the driving controls (H is a panel's HOME and the horn).
    /// </summary>
    internal static void TakeKeyDown(Key key) => Own.Value.Taken[(int)key] = true;

    public static bool GetKeyUp(Key key) => !_now[(int)key] && (_previous[(int)key] || _tapped[(int)key]);

    /// <summary>True when any key went down since the last frame.</summary>
    public static bool AnyKeyDown
    {
        get => Own.Value.AnyKeyDown;
        private set => Own.Value.AnyKeyDown = value;
    }

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" are the pointer's movement this frame (0.1 per pixel, Y up),
    /// and any axis the window sets (gamepad sticks and triggers: "Gamepad LX", "Gamepad LY", "Gamepad RT", "Gamepad LT").
    /// </summary>
    public static float GetAxis(string name) => Axes.TryGetValue(name, out var v) ? v : 0f;

    public static void SetKey(Key key, bool held)
    {
        if (held && !_raw[(int)key])
        {
            _rawTapped[(int)key] = true;
        }

        _raw[(int)key] = held;
    }

    /// <summary>A key press as it arrived, whether or not the key is still held when the frame begins.</summary>
    public static void PressKey(Key key) => _rawTapped[(int)key] = true;

    /// <summary>Moves the pointer; a change of <paramref name="held"/> is queued as a press or release at that spot.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        _rawPointer = position;
        if (held != _rawPointerHeld)
        {
            RawPointerEvents.Add(new PointerButtonEvent(position, held));
        }

        _rawPointerHeld = held;
    }

    public static void SetAxis(string name, float value) => RawAxes[name] = value;

    public static void Type(string text) => RawTyped.Append(text);

    /// <summary>Releases every key and the pointer (focus lost, tests).</summary>
    public static void ReleaseAll()
    {
        Array.Clear(_raw);
        if (_rawPointerHeld)
        {
            RawPointerEvents.Add(new PointerButtonEvent(_rawPointer, false));
        }

        _rawPointerHeld = false;
        RawAxes.Clear();
    }

    internal static void Snapshot()
    {
        (_previous, _now) = (_now, _previous);
        Array.Copy(_raw, _now, KeyCount);
        (_tapped, _rawTapped) = (_rawTapped, _tapped);
        Array.Clear(_rawTapped);
        Array.Clear(Own.Value.Taken);
        AnyKeyDown = Array.IndexOf(_tapped, true) >= 0;

        FramePointerEvents.Clear();
        FramePointerEvents.AddRange(RawPointerEvents);
        RawPointerEvents.Clear();
        bool pressed = false, released = false;
        foreach (var e in FramePointerEvents)
        {
            pressed |= e.Down;
            released |= !e.Down;
        }

        // A press that begins has not moved yet: a touch lands wherever the finger comes down, and a drag must not
        // take that jump for motion.
        PointerDelta = _hasPointerSample && !pressed ? _rawPointer - _lastPointer : Vector2.Zero;
        _lastPointer = _rawPointer;
        _hasPointerSample = true;
        PointerPosition = _rawPointer;
        PointerHeld = _rawPointerHeld;
        PointerDown = pressed;
        PointerUp = released;

        Axes.Clear();
        foreach (var (k, v) in RawAxes)
        {
            Axes[k] = v;
        }

        if (!RawAxes.ContainsKey("Mouse X"))
        {
            Axes["Mouse X"] = PointerDelta.X * 0.1f;
        }

        if (!RawAxes.ContainsKey("Mouse Y"))
        {
            Axes["Mouse Y"] = -PointerDelta.Y * 0.1f;
        }

        TypedText = RawTyped.Length == 0 ? string.Empty : RawTyped.ToString();
        RawTyped.Clear();
    }

    private sealed class State
    {
        public readonly bool[] Raw = new bool[KeyCount];
        public readonly List<PointerButtonEvent> RawPointerEvents = new();
        public readonly List<PointerButtonEvent> FramePointerEvents = new();
        public readonly Dictionary<string, float> RawAxes = new();
        public readonly Dictionary<string, float> Axes = new();
        public readonly StringBuilder RawTyped = new();
        public bool[] Now = new bool[KeyCount];
        public bool[] Previous = new bool[KeyCount];
        public bool[] RawTapped = new bool[KeyCount];
        public bool[] Tapped = new bool[KeyCount];
        public bool[] Taken = new bool[KeyCount];
        public Vector2 RawPointer;
        public bool RawPointerHeld;
        public Vector2 LastPointer;
        public bool HasPointerSample;
        public Vector2 PointerPosition;
        public Vector2 PointerDelta;
        public bool PointerHeld;
        public bool PointerDown;
        public bool PointerUp;
        public bool GameInputSuspended;
        public bool ShortcutsSuspended;
        public bool AnyKeyDown;
        public string TypedText = string.Empty;
    }
}
