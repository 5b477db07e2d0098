using BusGame.City;

namespace BusGame.Game.Tests.City;

public class CityLightWatchTests
{
    // One junction 100 m along the route, approached along x; with offset 0 its x-way is green for the first 14 s,
    // amber to 17 s, then red until the z-way has had its turn.
    private static CityStopLines OneLine() => new()
    {
        Distances = new[] { 100f },
        Lights = new CityTrafficLight?[] { new() { Offset = 0 } },
        AlongX = new[] { true },
    };

    private const double Green = 5, Amber = 15.5, Red = 25;

    [Theory]
    [InlineData(Green, 40f, 12f, false)] // green: no cap
    [InlineData(Red, 60f, 12f, true)] // red ahead: slow down for it
    [InlineData(Red, 150f, 0f, false)] // past the line: red behind does not matter
    [InlineData(Amber, 91f, 12f, false)] // amber a couple of metres ahead at 12 m/s: too late to stop, go through
    [InlineData(Amber, 60f, 11f, true)] // amber with room to stop: stop
    public void The_cap_follows_the_light_and_the_room_left_to_stop(double time, float progress, float speed, bool capped)
    {
        float cap = new CityLightWatch().SpeedCap(OneLine(), progress, speed, time);
        Assert.Equal(capped, cap < float.PositiveInfinity);
        Assert.True(!capped || cap < speed, $"a cap of {cap} m/s does not slow a bus doing {speed} m/s");
    }

    [Fact]
    public void At_red_the_cap_falls_to_a_stand_at_the_line_and_lifts_on_green()
    {
        var watch = new CityLightWatch();
        var lines = OneLine();
        float atLine = lines.Distances[0] - watch.FrontReach;
        float far = watch.SpeedCap(lines, atLine - 30, 0, Red);
        float near = watch.SpeedCap(lines, atLine - 5, 0, Red);
        float there = watch.SpeedCap(lines, atLine, 0, Red);

        Assert.True(far > near && near > there, $"caps {far}, {near}, {there} do not fall towards the line");
        Assert.True(there < 0.6f, $"at the line the cap is still {there} m/s");
        Assert.Equal(float.PositiveInfinity, watch.SpeedCap(lines, atLine, 0, CityTrafficLight.Cycle + Green));
    }

    [Fact]
    public void A_light_driven_through_on_amber_is_not_stopped_for_when_it_turns_red()
    {
        var watch = new CityLightWatch();
        var lines = OneLine();
        Assert.Equal(float.PositiveInfinity, watch.SpeedCap(lines, 91, 12, Amber));
        Assert.Equal(float.PositiveInfinity, watch.SpeedCap(lines, 93, 6, Red));
    }
}
