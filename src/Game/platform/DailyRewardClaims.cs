using System.Globalization;
using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// The day the daily reward was last claimed, in "daily_reward.txt" beside the progress store. A missing or unreadable
/// file means "not claimed"; with no data folder (tests) the claim lasts the run. The file is read even while the store
/// cannot write (a full disk), so a claim already made is never offered again, and it is replaced whole or not at all.
/// </summary>
public static class DailyRewardClaims
{
    public const string FileName = "daily_reward.txt";
    private static readonly WorldLocal<Claimed> Own = new(static () => new Claimed());

    private static DateTime? _claimed
    {
        get => Own.Value.Day;
        set => Own.Value.Day = value;
    }

    private static bool _loaded
    {
        get => Own.Value.Loaded;
        set => Own.Value.Loaded = value;
    }

    public static bool ClaimedOn(DateTime date)
    {
        Load();
        return _claimed == date.Date;
    }

    public static void Claim(DateTime date)
    {
        _claimed = date.Date;
        _loaded = true;
        if (FilePath is { } path)
        {
            // Written beside and renamed over: a full disk leaves the last claim as it was, never an empty file.
            string next = path + ".new";
            try
            {
                File.WriteAllText(next, date.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                File.Move(next, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The daily reward's claim could not be saved ({e.Message}); it lasts this run.");
                try
                {
                    File.Delete(next);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Only a leftover; the claim file itself is untouched.
                }
            }
        }
    }

    private static string? FilePath => PrefStore.Folder is { } folder ? Path.Combine(folder, FileName) : null;

    private static void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        if (FilePath is not { } path || !File.Exists(path))
        {
            return;
        }

        try
        {
            if (DateTime.TryParseExact(File.ReadAllText(path).Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                _claimed = day;
            }
            else
            {
                Log.Warning($"'{path}' does not hold a date; the daily reward counts as not claimed.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The daily reward's claim could not be read ({e.Message}).");
        }
    }

    private sealed class Claimed
    {
        public DateTime? Day;
        public bool Loaded;
    }
}
