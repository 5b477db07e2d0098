/*
 * Feeds the engine's Input from raylib, one Poll per engine frame. Poll first replays the presses
 * queued since the last one, from WindowEventHook's lists when the hook is installed and from
 * raylib's own queue otherwise, then writes the present state of the mapped keys, pointer, wheel,
 * typed text and gamepad 0. Both press routes end in Pressed, which turns a raylib code into an
 * engine key and also watches for Ctrl+Q. Both the presses and the held state rest on the one
 * table from BuildKeys, so a key left out of it reaches the engine by neither way.
 */
using BusGame.Engine.Interface;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>Copies the window's keyboard, mouse and first gamepad into the engine's input state, once before each engine frame.</summary>
internal static class InputBridge
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    /// <summary>
    /// Must stay below Keys: static initialisers run in the order they are written, and Keys would
    /// still be null above it. ToDictionary throws on a repeated raylib code, so a key may stand in
    /// the table only once.
    /// </summary>
    private static readonly Dictionary<int, Key> KeyOfCode = Keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>True when Ctrl+Q was pressed since the last poll.</summary>
    public static bool QuitChord { get; private set; }

    public static void Poll()
    {
        // Presses as they arrived first, so one already let go again still counts; then the state now.
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // Pressed can only raise this flag, so it is lowered here, or one Ctrl+Q would hold for
        // every later poll.
        QuitChord = false;
        if (WindowEventHook.Installed)
        {
            // Each queued key brings its own Ctrl flag, which is used in place of the state
            // sampled above.
            foreach (var (code, withControl) in WindowEventHook.PendingKeys)
            {
                Pressed(code, withControl);
            }

            // Without this the next poll would replay the same presses.
            WindowEventHook.PendingKeys.Clear();
            // Replayed in order, so a click pressed and let go between two polls still reaches the
            // engine as down and then up, though the button reads as up below.
            foreach (var (position, down) in WindowEventHook.PendingButtons)
            {
                Input.SetPointer(position, down);
            }

            WindowEventHook.PendingButtons.Clear();
        }
        else
        {
            // Each call takes one code off raylib's queue, and 0 means it is empty.
            for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            {
                Pressed(code, control);
            }
        }

        foreach (var (key, rl) in Keys)
        {
            Input.SetKey(key, Raylib.IsKeyDown(rl));
        }

        Input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetAxis("Mouse ScrollWheel", Raylib.GetMouseWheelMove());

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Drops control characters below 32 and the surrogate range, on which ConvertFromUtf32
            // would throw. A code above 0xFFFF becomes a string of two chars.
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                Input.Type(char.ConvertFromUtf32(c));
            }
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            Input.SetAxis("Gamepad LX", Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            // Raylib gives a stick pushed up as negative; the sign is turned so that up is
            // positive for the engine.
            Input.SetAxis("Gamepad LY", -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            Input.SetAxis("Gamepad RX", Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            Input.SetAxis("Gamepad RY", -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));

            // Triggers rest at -1; the engine's axes run 0 (released) to 1 (pulled).
            Input.SetAxis("Gamepad RT", (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2);
            // A half-pulled trigger reads 0 and becomes (0 + 1) / 2 = 0.5.
            Input.SetAxis("Gamepad LT", (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2);
            Input.SetAxis("Gamepad A", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown) ? 1 : 0);
            Input.SetAxis("Gamepad B", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) ? 1 : 0);
            Input.SetAxis("Gamepad Start", Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight) ? 1 : 0);
            Input.SetAxis("Gamepad X", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft) ? 1 : 0);
            Input.SetAxis("Gamepad Y", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp) ? 1 : 0);
            Input.SetAxis("Gamepad LB", Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1) ? 1 : 0);
            Input.SetAxis("Gamepad RB", Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1) ? 1 : 0);
            Input.SetAxis("Gamepad Back", Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft) ? 1 : 0);
            Input.SetAxis("Gamepad RS", Raylib.IsGamepadButtonDown(0, GamepadButton.RightThumb) ? 1 : 0);
        }
    }

    private static void Pressed(int code, bool control)
    {
        if (KeyOfCode.TryGetValue(code, out var key))
        {
            Input.PressKey(key);
        }

        // Or-ing keeps a chord found earlier in the same poll when other keys follow it.
        QuitChord |= control && code == (int)KeyboardKey.Q;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Relies on both enums numbering the letters without gaps: Key.C lies 2 after Key.A,
            // so it pairs with KeyboardKey.A + 2. The digit and function key loops rest on the
            // same rule.
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        });
        return list.ToArray();
    }
}
