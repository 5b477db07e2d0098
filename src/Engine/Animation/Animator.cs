using BusGame.Engine.Core;

namespace BusGame.Engine.Animation;

/// <summary>
/// Named boolean parameters that game code sets ("on", "off") and animations read. What moves is up to the
/// behaviours that watch the parameters; a disabled animator keeps its values but reports no changes.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public bool Enabled { get; set; } = true;

    /// <summary>Raised when a parameter changes value while the animator is enabled.</summary>
    public event Action<string, bool>? ParameterChanged;

    public void SetBool(string name, bool value)
    {
        bool had = _bools.TryGetValue(name, out var old);
        _bools[name] = value;
        if (Enabled && (!had || old != value))
        {
            ParameterChanged?.Invoke(name, value);
        }
    }

    /// <summary>The parameter's value; false for a parameter never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    protected internal override void Copied()
    {
        // A copy starts with the template's values but its own table and no listeners.
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        ParameterChanged = null;
    }
}
