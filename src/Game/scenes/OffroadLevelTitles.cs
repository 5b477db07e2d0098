namespace BusGame.Scenes;

/// <summary>The names of the ten offroad routes, as the level title shows them.</summary>
public static class OffroadLevelTitles
{
    private static readonly string[] Names =
    {
        "Meadow Lane",
        "Pine Hollow",
        "Red Canyon",
        "Lakeside Loop",
        "Harvest Fields",
        "Misty Ridge",
        "River Ford",
        "Quarry Road",
        "Summit Pass",
        "Dusk Valley",
    };

    public static string Name(int index) => index >= 0 && index < Names.Length ? Names[index] : string.Empty;

    public static string Title(int index) => $"Level {index + 1} · {Name(index)}";
}
