using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Engine.Interface;

/// <summary>
/// A pressable widget. A click (pointer down and up on it) or <see cref="Press"/> calls its listeners,
/// but only while it is interactable and its object is active in the world. Its look comes from the
/// <see cref="Image"/> on the same object, tinted by state.
/// </summary>
public sealed class Button : Widget
{
    private readonly List<Action> _listeners = new();

    public Button()
    {
        BlocksPointer = true;
    }

    public bool Interactable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(200, 200, 200);

    public Color DisabledTint { get; set; } = new(160, 160, 160, 200);

    /// <summary>True while the pointer went down on this button and has not been released.</summary>
    public bool IsPointerDown { get; internal set; }

    public int ListenerCount => _listeners.Count;

    /// <summary>Keys that press the button as a click would, while it is shown and not covered (the topmost such button takes a key).</summary>
    public Key[] Shortcuts { get; set; } = Array.Empty<Key>();

    public void AddListener(Action action) => _listeners.Add(action);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>The tint the window applies to the button's image now.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPointerDown ? PressedTint : NormalTint;

    /// <summary>Presses the button as a click would. Returns false when it cannot be pressed.</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveInWorld)
        {
            return false;
        }

        foreach (var listener in _listeners.ToArray())
        {
            World.Guard(listener, static a => a());
        }

        return true;
    }
}
