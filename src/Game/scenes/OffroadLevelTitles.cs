namespace BusGame.Scenes;

/// <summary>The names of the ten offroad routes, as the level title shows them; they come from the level table.</summary>
public static class OffroadLevelTitles
{
    public static string Name(int index) => index >= 0 && index < OffroadLevels.All.Length ? OffroadLevels.All[index].Title : string.Empty;

    /// <summary>Where the bus on level <paramref name="index"/> is bound, for its destination sign.</summary>
    public static string Destination(int index) =>
        index >= 0 && index < OffroadLevels.All.Length ? OffroadLevels.All[index].Destination ?? OffroadLevels.All[index].Title : string.Empty;

    public static string Title(int index) => $"Level {index + 1} · {Name(index)}";
}
