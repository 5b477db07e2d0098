/*
 * Checks the colours that OffroadGroundPalette gives to single points of ground, with no scene or
 * host. Each test builds a palette from a level theme, asks ColorOf for points that differ in
 * height, slope or nearness to a stop or stream, and compares how far each result lies from the
 * theme's named colours. Most checks are relative, so blending and small variations do not break
 * them.
 */
using System.Numerics;
using BusGame.Engine.Rendering;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public class OffroadGroundPaletteTests
{
    private static readonly Vector3 Flat = Vector3.UnitY;
    /// <summary>
    /// Normalised, its upward part is about 0.77, a slope of roughly 40 degrees.
    /// </summary>
    private static readonly Vector3 Steep = Vector3.Normalize(new Vector3(1, 1.2f, 0));

    /// <summary>
    /// Straight-line distance over red, green and blue; alpha plays no part.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    [Fact]
    public void Snow_lies_above_the_snow_line_on_flat_ground_while_steep_faces_show_rock_and_low_ground_grass()
    {
        var theme = OffroadLevels.MountainPass;
        var palette = new OffroadGroundPalette(theme, 7, null, Array.Empty<Vector3>());
        float line = theme.SnowLine!.Value;

        var high = palette.ColorOf(new Vector3(300, line + 12, 300), Flat, 500);
        var low = palette.ColorOf(new Vector3(300, -10, 300), Flat, 500);
        // Same point as the low sample, so only the normal can turn grass into rock.
        var cliff = palette.ColorOf(new Vector3(300, -10, 300), Steep, 500);

        Assert.True(Distance(high, OffroadGroundPalette.Snow) < 20, $"snow line: {high}");
        Assert.True(Distance(low, theme.Grass) < Distance(low, OffroadGroundPalette.Snow), $"valley: {low}");
        Assert.True(Distance(cliff, theme.Rock) < Distance(cliff, theme.Grass), $"cliff: {cliff}");

        // A theme without a snow line never shows snow, however high.
        var meadow = new OffroadGroundPalette(OffroadLevels.Meadow, 7, null, Array.Empty<Vector3>()).ColorOf(new Vector3(300, line + 40, 300), Flat, 500);
        Assert.True(Distance(meadow, OffroadGroundPalette.Snow) > 80, $"meadow hilltop: {meadow}");
    }

    [Fact]
    public void Ground_is_worn_round_the_stops_and_wet_along_a_stream_s_banks()
    {
        var theme = OffroadLevels.Meadow;
        var stop = new Vector3(100, 0, 100);
        // The function falls to 0 at x = 200: the bank sample at 199.5 gets 0.5, while the field
        // at x = 100 gets 100.
        var palette = new OffroadGroundPalette(theme, 3, (x, _, _) => 200 - x, new[] { stop });

        var atStop = palette.ColorOf(stop + new Vector3(2, 0, 0), Flat, 500);
        var field = palette.ColorOf(stop + new Vector3(0, 0, 40), Flat, 500);
        var bank = palette.ColorOf(new Vector3(199.5f, 0, 0), Flat, 500);

        Assert.True(Distance(atStop, theme.Dirt) < Distance(field, theme.Dirt), $"stop {atStop}, field {field}");
        Assert.True(Distance(bank, OffroadGroundPalette.Mud) < Distance(field, OffroadGroundPalette.Mud), $"bank {bank}, field {field}");
    }
}
