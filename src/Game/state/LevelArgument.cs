/*
 * Turns the text of a --level option into a mode and a zero-based index. TryParse checks the text
 * and explains a refusal in one sentence; on success SceneName gives the scene to load and Select
 * puts the index into SelectionState, where the choice outlives scene loads.
 */
using System.Globalization;

namespace BusGame.State;

/// <summary>A level named on the command line as "offroad:N" or "city:N", N counted from 1 as players count.</summary>
public readonly record struct LevelArgument(GameMode Mode, int Index)
{
    public string SceneName => Mode == GameMode.Offroad ? GameSceneNames.Offroad : GameSceneNames.City;

    public static bool TryParse(string text, out LevelArgument level, out string error)
    {
        // A refusal leaves the default, which reads as offroad index 0, so callers must go by the
        // return value.
        level = default;
        var parts = text.Split(':');
        if (parts.Length != 2)
        {
            error = $"--level wants offroad:N or city:N, not '{text}'.";
            return false;
        }

        GameMode mode;
        switch (parts[0].Trim().ToLowerInvariant())
        {
            case "offroad":
                mode = GameMode.Offroad;
                break;
            case "city":
                mode = GameMode.City;
                break;
            default:
                error = $"Unknown mode '{parts[0]}' in --level: use offroad or city.";
                return false;
        }

        int count = mode == GameMode.Offroad ? PrefKeys.OffroadSlots : PrefKeys.CitySlots;
        // NumberStyles.None takes digits only, so "-1" and "+1" fail here, as does a number too
        // large for int.
        if (!int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1 || number > count)
        {
            error = $"There is no {parts[0].Trim().ToLowerInvariant()} level '{parts[1]}': the {parts[0].Trim().ToLowerInvariant()} mode has levels 1 to {count}.";
            return false;
        }

        // Players count from 1 and SelectionState from 0: "offroad:10" gives index 9.
        level = new LevelArgument(mode, number - 1);
        error = string.Empty;
        return true;
    }

    /// <summary>Selects the level (and the stored bus) as the level panel would.</summary>
    public void Select()
    {
        if (Mode == GameMode.Offroad)
        {
            SelectionState.OffroadLevel = Index;
        }
        else
        {
            SelectionState.CityLevel = Index;
        }
    }
}
