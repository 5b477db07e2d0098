/*
 * Checks that the day, night and rain sky pictures are fully transparent in their top and bottom
 * rows.
 */
using BusGame.Art;
using BusGame.Engine.Rendering;

namespace BusGame.Game.Tests.Art;

public class SkyPictureTests
{
    public static TheoryData<string> Skies => new() { "day", "night", "rain" };

    /// <summary>
    /// Any name other than day or night gives the rain sky, so a new entry in Skies needs its own
    /// arm here.
    /// </summary>
    private static Material Sky(string name) => name switch
    {
        "day" => OffroadSkyArt.DaySky(),
        "night" => OffroadSkyArt.NightSky(),
        _ => AmbienceArt.RainSky(),
    };

    [Theory]
    [MemberData(nameof(Skies))]
    public void A_sky_picture_leaves_its_first_and_last_rows_clear_because_the_dome_rim_samples_both(string name)
    {
        var picture = Sky(name).Texture!;
        foreach (int y in new[] { 0, 1, picture.Height - 2, picture.Height - 1 })
        {
            for (int x = 0; x < picture.Width; x++)
            {
                Assert.True(picture[x, y].A == 0, $"{name} sky: pixel ({x}, {y}) is drawn");
            }
        }
    }
}
