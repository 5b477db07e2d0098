namespace BusGame.Game.Tests.Scenes;

/// <summary>
/// Steady driving must leave the garbage collector nothing to do: a closure, a LINQ query or a formatted text in a
/// per-frame path shows up here as bytes on every frame. The count is the thread's own and exact, not a timing.
/// </summary>
public class SteadyDrivingAllocationTests
{
    [Fact]
    public void Ten_seconds_of_driving_an_offroad_level_after_its_opening_allocate_next_to_nothing()
    {
        using var drive = OffroadDrive.Load(2);
        drive.Host.StepSeconds(10); // the opening scene, the engine start and the first stretch of road
        const int frames = 600;
        var allocating = new List<(int Frame, long Bytes)>();
        long total = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            drive.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating.Add((f, bytes));
                total += bytes;
            }
        }

        // Less than a byte a frame: one small object in the whole stretch passes, anything every frame does not.
        Assert.True(total < frames, $"{total} bytes in {frames} frames; frames that allocated: {string.Join(", ", allocating.Take(20).Select(a => $"{a.Frame} ({a.Bytes} B)"))}");
    }
}
