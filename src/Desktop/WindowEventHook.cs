using System.Numerics;
using System.Runtime.InteropServices;
using BusGame.Engine.Core;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>
/// Catches mouse-button and key events one by one as the window system delivers them. Raylib keeps only the state
/// at the end of each event poll, so a press and release inside one poll (a touchpad tap, a quick click, a key
/// tapped with Ctrl) would vanish. Raylib links its window library privately; the library file's own symbol table
/// tells where its callback setters are, and our callbacks record each event before handing it on to Raylib's.
/// Where that is not possible (another platform, a stripped library) nothing is hooked and the state is polled.
/// </summary>
internal static class WindowEventHook
{
    private const int Press = 1;
    private const int Release = 0;
    private const int ControlModifier = 0x2;

    private static readonly List<(Vector2 Position, bool Down)> Buttons = new();
    private static readonly List<(int Key, bool Control)> Keys = new();
    private static MouseButtonCallback? _mouse;
    private static MouseButtonCallback? _previousMouse;
    private static KeyCallback? _key;
    private static KeyCallback? _previousKey;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void KeyCallback(IntPtr window, int key, int scancode, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetCallback(IntPtr window, IntPtr callback);

    public static bool Installed { get; private set; }

    /// <summary>Left-button presses and releases since the last call, in order, in window pixels.</summary>
    public static List<(Vector2 Position, bool Down)> PendingButtons => Buttons;

    /// <summary>Key presses (Raylib key codes) since the last call, in order, with whether Ctrl was held.</summary>
    public static List<(int Key, bool Control)> PendingKeys => Keys;

    /// <summary>Hooks the open window; call once after it is created.</summary>
    public static unsafe void Install()
    {
        if (Installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            var path = LoadedLibraryPath("libraylib");
            if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow))
            {
                return;
            }

            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols.Count < 3)
            {
                return;
            }

            long origin = initWindow - (long)symbols["InitWindow"];
            var window = (IntPtr)Raylib.GetWindowHandle();
            var setMouse = Marshal.GetDelegateForFunctionPointer<SetCallback>((IntPtr)(origin + (long)symbols["glfwSetMouseButtonCallback"]));
            var setKey = Marshal.GetDelegateForFunctionPointer<SetCallback>((IntPtr)(origin + (long)symbols["glfwSetKeyCallback"]));

            _mouse = OnMouseButton;
            _key = OnKey;
            var previousMouse = setMouse(window, Marshal.GetFunctionPointerForDelegate(_mouse));
            var previousKey = setKey(window, Marshal.GetFunctionPointerForDelegate(_key));
            _previousMouse = previousMouse != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<MouseButtonCallback>(previousMouse) : null;
            _previousKey = previousKey != IntPtr.Zero ? Marshal.GetDelegateForFunctionPointer<KeyCallback>(previousKey) : null;
            Installed = true;
            Log.Info("Input: the window's button and key events are read one by one.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warning($"Quick clicks may be missed: the window's input events could not be hooked ({e.Message}).");
        }
    }

    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        _previousMouse?.Invoke(window, button, action, mods);
        if (button == 0 && action is Press or Release)
        {
            Buttons.Add((Raylib.GetMousePosition(), action == Press));
        }
    }

    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        _previousKey?.Invoke(window, key, scancode, action, mods);
        if (action == Press)
        {
            Keys.Add((key, (mods & ControlModifier) != 0));
        }
    }

    private static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.Contains(name, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }

        return null;
    }
}
