using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Platform;

namespace BusGame.Menus;

/// <summary>
/// The settings panel's pages and what the keyboard does on them: ↑ ↓ move between its lines,
/// ← → step a choice, Enter works a switch or waits for the key to bind (Esc then cancels, Delete empties the slot).
/// Every change is in force at once and written to the settings file when the pointer lets go of it.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    private static readonly Color Focused = new(255, 176, 32, 70);
    private static readonly Color Capturing = new(52, 186, 98, 110);
    private static readonly Color Plain = new(255, 255, 255, 0);

    public SceneObject?[] pages = Array.Empty<SceneObject?>();

    public Image?[] tabs = Array.Empty<Image?>();

    public List<SettingsRow>[] rows = Array.Empty<List<SettingsRow>>();

    private int _page;
    private int _focus;
    private bool _dirty;
    private int _shownBindings = -1;

    public int Page => _page;

    public int Focus => _focus;

    /// <summary>The key slot waiting for a key, or null.</summary>
    public (InputAction Action, int Slot)? Capture { get; private set; }

    public SettingsRow? FocusedRow => _page < rows.Length && _focus < rows[_page].Count ? rows[_page][_focus] : null;

    public void ShowPage(int page)
    {
        if (page < 0 || page >= pages.Length)
        {
            return;
        }

        EndCapture();
        _page = page;
        _focus = 0;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i]?.SetActive(i == page);
            if (i < tabs.Length && tabs[i] is { } tab)
            {
                tab.Color = i == page ? new Color(255, 176, 32) : new Color(60, 72, 104);
            }
        }

        Refresh();
    }

    /// <summary>Waits for the next key to put in an action's slot.</summary>
    public void BeginCapture(InputAction action, int slot)
    {
        Capture = (action, slot);
        Input.ShortcutsSuspended = true;
        Refresh();
    }

    /// <summary>Called after any row changed its value: in force now, kept once the pointer lets go.</summary>
    public void Changed(SettingsRow? row)
    {
        var player = GameSettings.Current.Player;
        player.CaptureKeyBindings();
        player.Apply(GameSettings.FileName);
        _dirty = true;
        if (row != null && _page < rows.Length && rows[_page].IndexOf(row) is >= 0 and var index)
        {
            _focus = index;
        }

        Refresh();
    }

    /// <summary>Writes the choices now (closing the panel does it too).</summary>
    public void Save()
    {
        if (_dirty)
        {
            _dirty = false;
            GameSettings.Current.SavePlayer();
        }
    }

    protected override void OnEnabled() => ShowPage(_page);

    protected override void OnDisabled()
    {
        EndCapture();
        Save();
    }

    protected override void OnUpdate()
    {
        if (Capture is { } capture)
        {
            ReadCapture(capture);
            return;
        }

        var list = _page < rows.Length ? rows[_page] : null;
        if (list is { Count: > 0 })
        {
            if (Input.GetKeyDown(Key.Down))
            {
                _focus = (_focus + 1) % list.Count;
                Refresh();
            }
            else if (Input.GetKeyDown(Key.Up))
            {
                _focus = (_focus + list.Count - 1) % list.Count;
                Refresh();
            }

            var row = list[Math.Min(_focus, list.Count - 1)];
            if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right))
            {
                int dir = Input.GetKeyDown(Key.Right) ? 1 : -1;
                if (row.Step != null)
                {
                    row.Step(dir);
                    Changed(row);
                }
                else if (list.Count > 1)
                {
                    // Key slots sit side by side: ← → move between them.
                    _focus = (_focus + list.Count + dir) % list.Count;
                    Refresh();
                }
            }
            else if (Input.GetKeyDown(Key.Enter))
            {
                Work(row);
            }
        }

        if (!Input.PointerHeld)
        {
            Save();
        }

        if (_shownBindings != KeyBindings.Version)
        {
            Refresh();
        }
    }

    /// <summary>What Enter or a click on the value does.</summary>
    public void Work(SettingsRow row)
    {
        if (row.Activate != null)
        {
            row.Activate();
        }
        else
        {
            row.Step?.Invoke(1);
        }

        if (Capture == null)
        {
            Changed(row);
        }
        else if (_page < rows.Length && rows[_page].IndexOf(row) is >= 0 and var index)
        {
            _focus = index;
            Refresh();
        }
    }

    private void ReadCapture((InputAction Action, int Slot) capture)
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            EndCapture();
            return;
        }

        Key pressed = Key.None;
        if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace))
        {
            pressed = Key.None;
        }
        else
        {
            foreach (var key in AllKeys)
            {
                if (Input.GetKeyDown(key) && !KeyBindings.IsReserved(key))
                {
                    pressed = key;
                    break;
                }
            }

            if (pressed == Key.None)
            {
                return; // still waiting (reserved keys such as Enter or the digits do not bind)
            }
        }

        KeyBindings.Bind(capture.Action, capture.Slot, pressed);
        EndCapture();
        Changed(null);
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private void EndCapture()
    {
        if (Capture != null)
        {
            Capture = null;
            Input.ShortcutsSuspended = false;
            Refresh();
        }
    }

    private void Refresh()
    {
        _shownBindings = KeyBindings.Version;
        for (int p = 0; p < rows.Length; p++)
        {
            for (int i = 0; i < rows[p].Count; i++)
            {
                var row = rows[p][i];
                bool waiting = Capture != null && p == _page && i == _focus;
                if (row.ValueLabel != null)
                {
                    row.ValueLabel.Text = waiting ? "Press…" : row.Value();
                }

                if (row.Fill != null && row.Level != null)
                {
                    row.Fill.FillAmount = row.Level();
                }

                if (row.Highlight != null)
                {
                    bool focused = p == _page && i == _focus;
                    row.Highlight.Color = focused && Capture != null ? Capturing : focused ? Focused : Plain;
                }
            }
        }
    }
}
