using System.Globalization;

namespace BusGame.Driving;

/// <summary>
/// The texts of the distances and counts the driving screens show, made once when first needed (a level's load):
/// a distance changes every few metres while the bus drives, and formatting each new value would allocate mid-drive.
/// </summary>
public static class DistanceText
{
    private const int MetreSteps = 100;
    private const int TenMetreLimit = 10000;
    private const int KilometreLimit = 30000;
    private const int CountLimit = 200;

    private static readonly string[] Metres = BuildMetres();
    private static readonly string[] TownDistances = BuildTown();
    private static readonly string[] Aboard = Enumerable.Range(0, CountLimit).Select(n => n.ToString(CultureInfo.InvariantCulture) + " aboard").ToArray();

    /// <summary>Makes the tables now, if they are not made yet.</summary>
    public static void Prepare()
    {
        GC.KeepAlive(Metres);
        GC.KeepAlive(TownDistances);
        GC.KeepAlive(Aboard);
    }

    /// <summary>"N m", for a whole number of metres (every metre up to 100, then steps of ten).</summary>
    public static string OfMetres(int metres)
    {
        if (metres >= 0 && metres < MetreSteps)
        {
            return Metres[metres];
        }

        return metres >= MetreSteps && metres < TenMetreLimit && metres % 10 == 0 ? Metres[MetreSteps + ((metres - MetreSteps) / 10)] : Format(metres);
    }

    /// <summary>The town's pointer: "N m" under a kilometre, "N.N km" from there, for a distance in steps of ten metres.</summary>
    public static string OfTownDistance(int metres)
    {
        if (metres < 1000)
        {
            return OfMetres(metres);
        }

        return metres < KilometreLimit && metres % 10 == 0 ? TownDistances[(metres - 1000) / 10] : FormatKilometres(metres);
    }

    /// <summary>"N aboard".</summary>
    public static string OfAboard(int people) =>
        people >= 0 && people < CountLimit ? Aboard[people] : people.ToString(CultureInfo.InvariantCulture) + " aboard";

    private static string Format(int metres) => metres.ToString(CultureInfo.InvariantCulture) + " m";

    private static string FormatKilometres(int metres) => (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " km";

    private static string[] BuildMetres()
    {
        var texts = new string[MetreSteps + ((TenMetreLimit - MetreSteps) / 10)];
        for (int m = 0; m < MetreSteps; m++)
        {
            texts[m] = Format(m);
        }

        for (int m = MetreSteps; m < TenMetreLimit; m += 10)
        {
            texts[MetreSteps + ((m - MetreSteps) / 10)] = Format(m);
        }

        return texts;
    }

    private static string[] BuildTown()
    {
        // Neighbouring distances share a text ("1.2 km"): one string each.
        var shared = new Dictionary<string, string>();
        var texts = new string[(KilometreLimit - 1000) / 10];
        for (int i = 0; i < texts.Length; i++)
        {
            var text = FormatKilometres(1000 + (i * 10));
            texts[i] = shared.TryGetValue(text, out var kept) ? kept : shared[text] = text;
        }

        return texts;
    }
}
