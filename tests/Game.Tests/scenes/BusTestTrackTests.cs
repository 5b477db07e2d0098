/*
 * Runs each catalogued bus on the test track and compares the results with the figures stored in
 * the catalogue, then checks its stability at full lock and that the buses differ from one
 * another.
 */
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

public class BusTestTrackTests
{
    /// <summary>
    /// Bus indexes from 0 to Count - 1, so a bus added to the catalogue is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Buses => new(Enumerable.Range(0, BusCatalogue.Count));

    [Theory]
    [MemberData(nameof(Buses))]
    public void The_catalogue_keeps_the_figures_the_test_track_measures(int bus)
    {
        var kept = BusCatalogue.All[bus].Measured;
        var now = BusTestTrack.Measure(bus);

        // A stale table means someone changed how a bus drives without re-measuring: bench `buses` prints the new figures.
        Assert.True(
            MathF.Abs(now.ZeroToForty - kept.ZeroToForty) <= 0.03f && MathF.Abs(now.TopSpeed - kept.TopSpeed) <= 0.3f
            && MathF.Abs(now.TurningCircle - kept.TurningCircle) <= 0.3f && MathF.Abs(now.BrakingDistance - kept.BrakingDistance) <= 0.2f,
            $"{BusCatalogue.All[bus].Name}: the catalogue keeps {kept}, the track measures {now}");
        // Ties the measured speed to the handling setting: with a setting of 20, anything from
        // 19.4 to 20.5 passes.
        Assert.InRange(now.TopSpeed, BusCatalogue.All[bus].Handling.TopSpeed * 0.97f, BusCatalogue.All[bus].Handling.TopSpeed + 0.5f);
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_keeps_its_wheels_down_when_thrown_to_full_lock_at_its_top_speed(int bus)
    {
        var (roll, down) = BusTestTrack.FullLockAtTopSpeed(bus);

        Assert.True(down, $"{BusCatalogue.All[bus].Name} lifted a wheel");
        Assert.True(roll < 6, $"{BusCatalogue.All[bus].Name} rolled {roll:F1} degrees");
    }

    [Fact]
    public void No_two_buses_drive_alike()
    {
        // Compares stored figures exactly, so two buses sharing a single value in any of these
        // three columns fail, even if their other figures differ.
        var figures = BusCatalogue.All.Select(b => b.Measured).ToArray();
        Assert.Equal(figures.Length, figures.Select(f => f.ZeroToForty).Distinct().Count());
        Assert.Equal(figures.Length, figures.Select(f => f.TopSpeed).Distinct().Count());
        Assert.Equal(figures.Length, figures.Select(f => f.TurningCircle).Distinct().Count());
    }
}
