using System.Globalization;
using BusGame.Services;

namespace BusGame.State;

/// <summary>
/// Every key the game keeps in the progress store, in one place. Keys are case-sensitive literals;
/// the level-slot keys are a prefix followed by the slot number in decimal.
/// </summary>
public static class PrefKeys
{
    /// <summary>Coin balance (int, default 0). Every change is a read-modify-write.</summary>
    public const string TotalCash = "TotalCash";

    /// <summary>Index of the bus last shown in the garage (int, default 0).</summary>
    public const string CurrentPlayer = "CurrentPlayer";

    public const string CurrentLeveloffroadPrefix = "CurrentLeveloffroad";

    public const string CurrentLevelcityPrefix = "CurrentLevelcity";

    /// <summary>"bus_owned_" followed by the bus's index: 1 when the player owns that bus.</summary>
    public const string BusOwnedPrefix = "bus_owned_";

    /// <summary>Set to 1 whenever a rewarded unlock of an offroad level is requested.</summary>
    public const string unlocklevelstunt = "unlocklevelstunt";

    /// <summary>Set to 1 whenever a rewarded unlock of a city level is requested.</summary>
    public const string unlocklevelcity = "unlocklevelcity";

    /// <summary>1 once the player came home from gameplay or finished a mode's last level: the menu opens on its main panel.</summary>
    public const string mainmenucheck = "mainmenucheck";

    /// <summary>Driving controls: 0 steering wheel, 1 touch arrows.</summary>
    public const string MobileControl = "MobileControl";

    /// <summary>The desktop window: 1 fills the screen (F11 toggles it), 0 or missing a window.</summary>
    public const string Fullscreen = "Fullscreen";

    public const string username = "username";

    public const string profilepic = "profilepic";

    public const string flagpic = "flagpic";

    /// <summary>Name in the reminder's title; nothing writes it, so it reads "Player".</summary>
    public const string AvtarName = NotificationController.AvtarNameKey;

    public const string AvtarNameDefault = NotificationController.AvtarNameDefault;

    public const string HasLaunchedBefore = NotificationController.HasLaunchedBeforeKey;

    public const string LastReminderID = NotificationController.LastReminderIDKey;

    public const string UserRating = "UserRating";

    public const string StoreButtonVisible = "StoreButtonVisible";

    /// <summary>The driving view: 0 chase (default), 1 cab with mirrors, 2 side, 3 free orbit.</summary>
    public const string CameraView = "CameraView";

    /// <summary>1 sound on (default), 0 muted.</summary>
    public const string global_ckg_sound = "global_ckg_sound";

    /// <summary>Non-zero (default 1): the music object is active.</summary>
    public const string global_ckg_music = "global_ckg_music";

    public const int OffroadSlots = 10;

    public const int CitySlots = 5;

    /// <summary>"CurrentLeveloffroad" followed by the slot number: 1 when that offroad slot is open.</summary>
    public static string CurrentLeveloffroad(int slot) => Composite(CurrentLeveloffroadPrefix, slot);

    /// <summary>"CurrentLevelcity" followed by the slot number: 1 when that city slot is open.</summary>
    public static string CurrentLevelcity(int slot) => Composite(CurrentLevelcityPrefix, slot);

    /// <summary>"bus_owned_" followed by the bus's index: 1 when the player owns that bus.</summary>
    public static string BusOwned(int bus) => Composite(BusOwnedPrefix, bus);

    /// <summary>A prefix followed by the decimal digits of a non-negative number, no separator, no leading zeros.</summary>
    public static string Composite(string prefix, int number)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(number);
        return prefix + number.ToString(CultureInfo.InvariantCulture);
    }
}
