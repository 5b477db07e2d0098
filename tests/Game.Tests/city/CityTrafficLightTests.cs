/*
 * Samples both ways of one junction every quarter second and requires lamp 0 on at least one of
 * them at each sample.
 */
using BusGame.City;

namespace BusGame.Game.Tests.City;

public class CityTrafficLightTests
{
    [Fact]
    public void The_two_ways_of_a_junction_take_turns_and_are_never_green_or_amber_together()
    {
        var light = new CityTrafficLight { Offset = 5.5f };
        int greenX = 0, greenZ = 0;
        // Whole cycles are sampled, so both ways can be held to equal green counts.
        for (double t = 0; t < CityTrafficLight.Cycle * 3; t += 0.25)
        {
            int x = light.Lamp(true, t), z = light.Lamp(false, t);
            Assert.True(x == 0 || z == 0, $"both ways may go at {t} s");
            greenX += x == 2 ? 1 : 0;
            greenZ += z == 2 ? 1 : 0;
        }

        Assert.Equal(greenX, greenZ);
        Assert.True(greenX > 0);
    }
}
