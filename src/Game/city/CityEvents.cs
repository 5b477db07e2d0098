/*
 * Builds event names by placing the level number, written by N, into a fixed pattern for each
 * action, so Skip(3) gives "skip_level3_btn_cm". Callers pass CityLevel.Number, which starts at 1,
 * not the zero-based LevelNo. The button handlers pass these methods as delegates to
 * LogLevelEvent, so each must keep its int-to-string signature.
 */
using System.Globalization;

namespace BusGame.City;

/// <summary>The analytics event names of the city mode; <c>number</c> is the level as players count it (1..5).</summary>
public static class CityEvents
{
    public static string LevelStart(int number) => $"level_{N(number)}_citymode_gameplay";

    public static string Skip(int number) => $"skip_level{N(number)}_btn_cm";

    public static string Pause(int number) => $"pause_level{N(number)}_btn_cm";

    public static string Resume(int number) => $"resume_level{N(number)}_btn_cm";

    public static string Restart(int number) => $"restart_level{N(number)}_btn_cm";

    public static string Home(int number) => $"home_level{N(number)}_btn_cm";

    public static string Next(int number) => $"next_level{N(number)}_btn_cm";

    public static string DoorOpen(int number) => $"dooropen_level{N(number)}_btn_cm";

    public static string DoorClose(int number) => $"doorclose_level{N(number)}_btn_cm";

    public static string DoorOpenComplete(int number) => $"dooropen_complete_level{N(number)}_cm";

    /// <summary>
    /// The invariant culture keeps the digits and sign independent of the device's language
    /// settings.
    /// </summary>
    private static string N(int number) => number.ToString(CultureInfo.InvariantCulture);
}
