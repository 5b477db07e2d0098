using BusGame.Engine.Interface;

namespace BusGame.Menus;

/// <summary>
/// One line of the settings panel: a choice stepped with ← → (or its ‹ › buttons), a switch or key slot worked with
/// Enter (or a click), and for a level a bar that a click or drag sets.
/// </summary>
public sealed class SettingsRow
{
    public required string Name { get; init; }

    /// <summary>What the row shows as its value now.</summary>
    public required Func<string> Value { get; init; }

    /// <summary>Moves the choice one step down (-1) or up (+1); null when the row only activates.</summary>
    public Action<int>? Step { get; init; }

    /// <summary>Enter or a click on the value; null when it steps instead (Enter then steps up).</summary>
    public Action? Activate { get; init; }

    /// <summary>For a level: where it stands from 0 to 1, and how to set it from a point on its bar.</summary>
    public Func<float>? Level { get; init; }

    public Action<float>? SetLevel { get; init; }

    public TextLabel? ValueLabel { get; set; }

    public Image? Highlight { get; set; }

    public Image? Fill { get; set; }
}
