using System.Text;
using BusGame.Engine.Rendering;

namespace BusGame.Engine.Interface;

/// <summary>
/// A one-line text field. A press on it gives it the keyboard; typed characters go in at the caret, Backspace and
/// Delete remove, Left/Right/Home/End move the caret, Enter submits and lets go of the keyboard.
/// </summary>
public sealed class TextInput : Widget
{
    private string _text = string.Empty;
    private int _caret;

    public TextInput()
    {
        BlocksPointer = true;
    }

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? string.Empty);
            if (v == _text)
            {
                return;
            }

            _text = v;
            _caret = Math.Min(_caret, _text.Length);
            ValueChanged?.Invoke(_text);
        }
    }

    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public float FontSize { get; set; } = 28;

    public Color TextColor { get; set; } = new(30, 30, 40);

    public Color PlaceholderColor { get; set; } = new(120, 120, 130);

    public Color BackgroundColor { get; set; } = Color.White;

    public bool IsFocused { get; internal set; }

    /// <summary>Takes the keyboard each time it comes on screen, so a player can type at once without a click.</summary>
    public bool FocusWhenShown { get; set; }

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public event Action<string>? ValueChanged;

    public event Action<string>? Submitted;

    /// <summary>Gives this field the keyboard, taking it from any other, with the caret at the end.</summary>
    public void Focus()
    {
        if (Interactable && IsActiveInWorld)
        {
            World.GetSystem<InterfaceSystem>().SetFocus(this);
        }
    }

    protected internal override void BecameActive()
    {
        base.BecameActive();
        if (FocusWhenShown && HasOwner)
        {
            Focus();
        }
    }

    public void Blur()
    {
        if (IsFocused && HasOwner)
        {
            World.GetSystem<InterfaceSystem>().SetFocus(null);
        }
    }

    /// <summary>Applies this frame's typing; called by the interface while the field has the keyboard.</summary>
    internal void HandleKeyboard()
    {
        var typed = Input.TypedText;
        if (typed.Length > 0)
        {
            var clean = new StringBuilder(typed.Length);
            foreach (char c in typed)
            {
                if (!char.IsControl(c))
                {
                    clean.Append(c);
                }
            }

            if (clean.Length > 0)
            {
                Insert(clean.ToString());
            }
        }

        if (Input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            int from = StepBack(_caret);
            var before = _caret;
            _caret = from;
            Text = _text.Remove(from, before - from);
        }

        if (Input.GetKeyDown(Key.Delete) && _caret < _text.Length)
        {
            Text = _text.Remove(_caret, StepForward(_caret) - _caret);
        }

        if (Input.GetKeyDown(Key.Left))
        {
            _caret = StepBack(_caret);
        }

        if (Input.GetKeyDown(Key.Right))
        {
            _caret = StepForward(_caret);
        }

        if (Input.GetKeyDown(Key.Home))
        {
            _caret = 0;
        }

        if (Input.GetKeyDown(Key.End))
        {
            _caret = _text.Length;
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            Blur();
            Submitted?.Invoke(_text);
        }
    }

    private void Insert(string s)
    {
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - _text.Length;
            if (room <= 0)
            {
                return;
            }

            if (s.Length > room)
            {
                s = s[..room];
            }
        }

        var before = _text;
        int at = _caret;
        _caret = at + s.Length;
        _text = before.Insert(at, s);
        ValueChanged?.Invoke(_text);
    }

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    // Keep surrogate pairs (emoji) whole when moving or deleting.
    private int StepBack(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;

    private int StepForward(int i) => i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) ? i + 2 : i + 1;
}
