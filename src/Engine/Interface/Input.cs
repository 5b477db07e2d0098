using System.Numerics;
using System.Text;
using BusGame.Engine.Core;

namespace BusGame.Engine.Interface;

/// <summary>
/// The input snapshot of the frame. The window (or a test) writes the raw state of keys, pointer, axes and
/// typed text; at step 2 of the frame it becomes this frame's snapshot, with presses and releases since the last one.
/// Each world has its own.
/// </summary>
public static class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly WorldLocal<State> Own = new(static () => new State());

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public static Vector2 PointerPosition => Own.Value.PointerPosition;

    /// <summary>Pointer movement since the last frame, in window pixels.</summary>
    public static Vector2 PointerDelta => Own.Value.PointerDelta;

    public static bool PointerHeld => Own.Value.PointerHeld;

    public static bool PointerDown => Own.Value.PointerDown;

    public static bool PointerUp => Own.Value.PointerUp;

    /// <summary>
    /// True while something covers the game (a full-screen advertisement): driving controls read as released,
    /// while the interface above still gets the pointer and keys.
    /// </summary>
    public static bool GameInputSuspended
    {
        get => Own.Value.GameInputSuspended;
        set => Own.Value.GameInputSuspended = value;
    }

    /// <summary>Characters typed since the last frame.</summary>
    public static string TypedText => Own.Value.TypedText;

    public static bool GetKey(Key key) => Own.Value.Now[(int)key];

    public static bool GetKeyDown(Key key)
    {
        var s = Own.Value;
        return s.Now[(int)key] && !s.Previous[(int)key];
    }

    public static bool GetKeyUp(Key key)
    {
        var s = Own.Value;
        return !s.Now[(int)key] && s.Previous[(int)key];
    }

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" are the pointer's movement this frame (0.1 per pixel, Y up),
    /// and any axis the window sets (gamepad sticks and triggers: "Gamepad LX", "Gamepad LY", "Gamepad RT", "Gamepad LT").
    /// </summary>
    public static float GetAxis(string name) => Own.Value.Axes.TryGetValue(name, out var v) ? v : 0f;

    public static void SetKey(Key key, bool held) => Own.Value.Raw[(int)key] = held;

    public static void SetPointer(Vector2 position, bool held)
    {
        var s = Own.Value;
        s.RawPointer = position;
        s.RawPointerHeld = held;
    }

    public static void SetAxis(string name, float value) => Own.Value.RawAxes[name] = value;

    public static void Type(string text) => Own.Value.RawTyped.Append(text);

    /// <summary>Releases every key and the pointer (focus lost, tests).</summary>
    public static void ReleaseAll()
    {
        var s = Own.Value;
        Array.Clear(s.Raw);
        s.RawPointerHeld = false;
        s.RawAxes.Clear();
    }

    internal static void Snapshot()
    {
        var s = Own.Value;
        (s.Previous, s.Now) = (s.Now, s.Previous);
        Array.Copy(s.Raw, s.Now, KeyCount);

        // A press that begins has not moved yet: a touch lands wherever the finger comes down, and a drag must not
        // take that jump for motion.
        bool pressed = s.RawPointerHeld && !s.PointerWasHeld;
        s.PointerDelta = s.HasPointerSample && !pressed ? s.RawPointer - s.LastPointer : Vector2.Zero;
        s.LastPointer = s.RawPointer;
        s.HasPointerSample = true;
        s.PointerPosition = s.RawPointer;
        s.PointerHeld = s.RawPointerHeld;
        s.PointerDown = pressed;
        s.PointerUp = !s.RawPointerHeld && s.PointerWasHeld;
        s.PointerWasHeld = s.RawPointerHeld;

        s.Axes.Clear();
        foreach (var (k, v) in s.RawAxes)
        {
            s.Axes[k] = v;
        }

        if (!s.RawAxes.ContainsKey("Mouse X"))
        {
            s.Axes["Mouse X"] = s.PointerDelta.X * 0.1f;
        }

        if (!s.RawAxes.ContainsKey("Mouse Y"))
        {
            s.Axes["Mouse Y"] = -s.PointerDelta.Y * 0.1f;
        }

        s.TypedText = s.RawTyped.Length == 0 ? string.Empty : s.RawTyped.ToString();
        s.RawTyped.Clear();
    }

    private sealed class State
    {
        public readonly bool[] Raw = new bool[KeyCount];
        public readonly Dictionary<string, float> RawAxes = new();
        public readonly Dictionary<string, float> Axes = new();
        public readonly StringBuilder RawTyped = new();
        public bool[] Now = new bool[KeyCount];
        public bool[] Previous = new bool[KeyCount];
        public Vector2 RawPointer;
        public bool RawPointerHeld;
        public Vector2 LastPointer;
        public bool PointerWasHeld;
        public bool HasPointerSample;
        public Vector2 PointerPosition;
        public Vector2 PointerDelta;
        public bool PointerHeld;
        public bool PointerDown;
        public bool PointerUp;
        public bool GameInputSuspended;
        public string TypedText = string.Empty;
    }
}
