/*
 * Builds a world of plain objects and times its frame twice: first with spinning behaviours, part
 * of which keep a sequence waiting, then with one more behaviour that starts 100 short sequences a
 * frame. The second figure still contains the load of the first, so the difference between them is
 * the price of the sequences.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Bench;

/// <summary>Steps a large world: the engine's own cost per frame, without game content.</summary>
public static class CoreBenchmark
{
    public static void Run()
    {
        using var host = new HeadlessHost();
        var roots = new List<SceneObject>();
        for (int i = 0; i < 100; i++)
        {
            var root = new SceneObject($"root{i}");
            roots.Add(root);
            // 100 roots with 99 children each make 10,000 objects. Children 0 to 9 get a Spinner,
            // 1,000 in all, and 0 to 4 of them also wait, which gives 500 sequences.
            for (int j = 0; j < 99; j++)
            {
                var o = new SceneObject($"o{i}_{j}", root);
                if (j < 10)
                {
                    var spinner = o.AddComponent<Spinner>();
                    if (j < 5)
                    {
                        spinner.Waits = true;
                    }
                }
            }
        }

        host.Step(10);
        Console.WriteLine($"world: 10,000 objects, {host.World.FindAll<Spinner>().Count} behaviours, {host.World.Sequences.RunningCount} sequences running");
        Measure.Report("frame (steady)", 200, 3000, () => host.World.Frame(1.0 / 60));

        var churn = new SceneObject("churn").AddComponent<Churner>();
        host.Step(10);
        Measure.Report("frame with 100 sequences started and finished", 200, 3000, () => host.World.Frame(1.0 / 60));
    }

    private sealed class Spinner : Behaviour
    {
        public bool Waits;
        private float _angle;

        protected override void OnFirstFrame()
        {
            // The flag is set only after AddComponent has returned, so it is read here, on the
            // first frame, and not while the component is being added.
            if (Waits)
            {
                StartSequence(Loop());
            }
        }

        protected override void OnUpdate()
        {
            _angle += Clock.DeltaTime;
        }

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25);
                _angle = 0;
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class Churner : Behaviour
    {
        protected override void OnUpdate()
        {
            for (int i = 0; i < 100; i++)
            {
                StartSequence(Short());
            }
        }

        private static IEnumerator<Wait> Short()
        {
            // The wait carries a sequence past the frame that starts it, so a steady frame both
            // starts 100 and finishes the 100 before.
            yield return Wait.NextFrame;
        }
    }
}
