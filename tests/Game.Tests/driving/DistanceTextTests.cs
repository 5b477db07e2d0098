/*
 * Checks the distance and passenger texts against plainly formatted numbers, so that a wrong table
 * entry shows up. Picked values cover the edges, and a sweep covers the tabled range.
 */
using System.Globalization;
using BusGame.Driving;

namespace BusGame.Game.Tests.Driving;

public class DistanceTextTests
{
    [Theory]
    [InlineData(0, "0 m", "0 m")]
    [InlineData(7, "7 m", "7 m")]
    [InlineData(99, "99 m", "99 m")]
    [InlineData(100, "100 m", "100 m")]
    [InlineData(990, "990 m", "990 m")]
    [InlineData(1000, "1000 m", "1.0 km")]
    [InlineData(1260, "1260 m", "1.3 km")]
    [InlineData(9990, "9990 m", "10.0 km")]
    [InlineData(12340, "12340 m", "12.3 km")]
    [InlineData(45000, "45000 m", "45.0 km")] // past the tables: formatted as it comes
    [InlineData(105, "105 m", "105 m")] // not a step of ten
    public void Distances_read_as_the_number_they_stand_for(int metres, string route, string town)
    {
        // The two texts part at 1000: the route keeps metres, while the town rounds to a tenth of
        // a kilometre, so 1260 gives 1.3 km.
        Assert.Equal(route, DistanceText.OfMetres(metres));
        Assert.Equal(town, DistanceText.OfTownDistance(metres));
    }

    [Fact]
    public void Every_value_the_tables_hold_is_its_own_number()
    {
        // Steps of 1 below 100 and of 10 from there on, ending at 29990.
        for (int m = 0; m < 30000; m += m < 100 ? 1 : 10)
        {
            Assert.Equal(m.ToString(CultureInfo.InvariantCulture) + " m", DistanceText.OfMetres(m));
        }

        for (int m = 1000; m < 30000; m += 10)
        {
            Assert.Equal((m / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " km", DistanceText.OfTownDistance(m));
        }

        Assert.Equal(new[] { "0 aboard", "1 aboard", "42 aboard", "250 aboard" }, new[] { 0, 1, 42, 250 }.Select(DistanceText.OfAboard));
    }
}
