using BusGame.Engine.Core;

namespace BusGame.Game.Tests.Scenes;

/// <summary>
/// Steady driving must leave the garbage collector nothing to do: a closure, a LINQ query or a formatted text in a
/// per-frame path shows up here as bytes on every frame. The count is the thread's own and exact, not a timing.
/// </summary>
[Collection(ProcessAloneCollection.Name)]
public class SteadyDrivingAllocationTests
{
    [Fact]
    public void Ten_seconds_of_driving_an_offroad_level_after_its_opening_allocate_nothing()
    {
        using var drive = OffroadDrive.Load(2);
        drive.Host.StepSeconds(10); // the opening scene, the engine start and the first stretch of road
        var phases = new FramePhaseTimings();
        drive.Host.World.PhaseTimings = phases;
        drive.Host.Step(600);

        // Work posted from other threads (a service's callback, a finished background command's log line) runs in
        // the first phase whenever the machine lets it finish, so that phase is not the drive's to answer for.
        var names = FramePhaseTimings.PhaseNames;
        var allocated = Enumerable.Range(1, names.Count - 1).Select(i => (Phase: names[i], Bytes: phases.AllocatedIn(i))).Where(p => p.Bytes != 0).ToList();
        Assert.True(allocated.Count == 0, "bytes allocated in 600 frames: " + string.Join(", ", allocated.Select(p => $"{p.Phase} {p.Bytes}")));
    }
}
