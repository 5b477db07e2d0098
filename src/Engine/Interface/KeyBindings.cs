using BusGame.Engine.Core;

namespace BusGame.Engine.Interface;

/// <summary>
/// The one table of which keys do which <see cref="InputAction"/>: every action has up to <see cref="Slots"/> keys,
/// and a key belongs to one action at most, so binding it somewhere takes it away from where it was. Everything that
/// reads a driving key asks here. Each world has its own.
/// </summary>
public static class KeyBindings
{
    public const int Slots = 2;

    /// <summary>Keys that menus and panels keep for themselves (back, forward, the window, menu digits): never bound.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Escape or Key.Enter or Key.F11 or Key.Tab or Key.Backspace or Key.Delete
        || key is >= Key.Digit0 and <= Key.Digit9
        || key is >= Key.LeftShift and <= Key.RightAlt;

    private static readonly IReadOnlyDictionary<InputAction, Key[]> DefaultTable = new Dictionary<InputAction, Key[]>
    {
        [InputAction.Accelerate] = new[] { Key.W, Key.Up },
        [InputAction.Brake] = new[] { Key.S, Key.Down },
        [InputAction.SteerLeft] = new[] { Key.A, Key.Left },
        [InputAction.SteerRight] = new[] { Key.D, Key.Right },
        [InputAction.Handbrake] = new[] { Key.Space, Key.None },
        [InputAction.Engine] = new[] { Key.E, Key.None },
        [InputAction.Doors] = new[] { Key.O, Key.None },
        [InputAction.FastBoarding] = new[] { Key.F, Key.None },
        [InputAction.SkipScene] = new[] { Key.K, Key.None },
        [InputAction.View] = new[] { Key.C, Key.None },
        [InputAction.Horn] = new[] { Key.H, Key.None },
        [InputAction.IndicatorLeft] = new[] { Key.Comma, Key.None },
        [InputAction.IndicatorRight] = new[] { Key.Period, Key.None },
        [InputAction.Hazards] = new[] { Key.Slash, Key.None },
        [InputAction.Headlights] = new[] { Key.L, Key.None },
        [InputAction.Wipers] = new[] { Key.V, Key.None },
        [InputAction.Radio] = new[] { Key.R, Key.None },
    };

    private static readonly WorldLocal<Dictionary<InputAction, Key[]>> Own = new(static () => Copy(DefaultTable));

    /// <summary>Every action, in the order the settings list them.</summary>
    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    /// <summary>Goes up whenever a binding changes, so what shows a key's name can tell it is out of date.</summary>
    public static int Version { get; private set; }

    /// <summary>The keys of an action, <see cref="Slots"/> long, <see cref="Key.None"/> where a slot is empty.</summary>
    public static IReadOnlyList<Key> KeysOf(InputAction action) => Own.Value[action];

    public static IReadOnlyList<Key> DefaultKeysOf(InputAction action) => DefaultTable[action];

    /// <summary>The bound keys of an action without the empty slots (for a button's shortcuts).</summary>
    public static Key[] BoundKeys(InputAction action) => Own.Value[action].Where(k => k != Key.None).ToArray();

    /// <summary>True while any key of the action is held.</summary>
    public static bool Held(InputAction action)
    {
        foreach (var k in Own.Value[action])
        {
            if (k != Key.None && Input.GetKey(k))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True in the frame any key of the action went down.</summary>
    public static bool Pressed(InputAction action)
    {
        foreach (var k in Own.Value[action])
        {
            if (k != Key.None && Input.GetKeyDown(k))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of <paramref name="action"/> (<see cref="Key.None"/> empties it). The key
    /// leaves any other action or slot that had it. False, and nothing changes, for a reserved key or a bad slot.
    /// </summary>
    public static bool Bind(InputAction action, int slot, Key key)
    {
        if (slot is < 0 or >= Slots || !Enum.IsDefined(action) || (key != Key.None && (IsReserved(key) || !Enum.IsDefined(key))))
        {
            return false;
        }

        var table = Own.Value;
        if (key != Key.None)
        {
            foreach (var keys in table.Values)
            {
                for (int i = 0; i < keys.Length; i++)
                {
                    if (keys[i] == key)
                    {
                        keys[i] = Key.None;
                    }
                }
            }
        }

        table[action][slot] = key;
        Version++;
        return true;
    }

    /// <summary>Back to the game's own keys.</summary>
    public static void Reset()
    {
        var table = Own.Value;
        foreach (var (action, keys) in DefaultTable)
        {
            table[action] = keys.ToArray();
        }

        Version++;
    }

    /// <summary>The actions whose keys differ from the defaults, with their keys (what the settings file keeps).</summary>
    public static Dictionary<InputAction, Key[]> Changed() =>
        Own.Value.Where(kv => !kv.Value.SequenceEqual(DefaultTable[kv.Key])).ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());

    /// <summary>The short name a key cap shows.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        Key.LeftShift => "LShift",
        Key.RightShift => "RShift",
        Key.LeftControl => "LCtrl",
        Key.RightControl => "RCtrl",
        Key.LeftAlt => "LAlt",
        Key.RightAlt => "RAlt",
        _ => key.ToString(),
    };

    private static Dictionary<InputAction, Key[]> Copy(IReadOnlyDictionary<InputAction, Key[]> from) =>
        from.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray());
}
