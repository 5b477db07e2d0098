/*
 * Checks that BehaviourTimings, once attached to a world, names its longest single update call by
 * class, object and frame, using one idle behaviour and one that sleeps once.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Tests.Core;

public class BehaviourTimingsTests
{
    [Fact]
    public void The_slowest_single_call_is_named_with_its_object_and_frame()
    {
        using var host = new HeadlessHost();
        var timings = new BehaviourTimings();
        host.World.BehaviourTimings = timings;
        Assert.Equal("none", timings.SlowestCall);

        new SceneObject("quick").AddComponent<Quick>();
        var hitch = new SceneObject("stall").AddComponent<StallOnce>();
        host.Step(5);

        // The summary is by class and per frame; the one long call stands out only here.
        Assert.StartsWith("StallOnce on 'stall', ", timings.SlowestCall, StringComparison.Ordinal);
        Assert.EndsWith($" in frame {hitch.StalledIn}", timings.SlowestCall, StringComparison.Ordinal);
    }

    private sealed class Quick : Behaviour
    {
        protected override void OnUpdate()
        {
        }
    }

    private sealed class StallOnce : Behaviour
    {
        /// <summary>
        /// Noted by the behaviour itself, so the expected frame number does not come from the
        /// timings under test.
        /// </summary>
        public long StalledIn { get; private set; }

        protected override void OnUpdate()
        {
            // Stalls in one frame only, within the five stepped; 30 ms dwarfs the empty update of
            // Quick.
            if (Clock.FrameCount == 3)
            {
                StalledIn = Clock.FrameCount;
                Thread.Sleep(30);
            }
        }
    }
}
