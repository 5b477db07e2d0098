using BusGame.Engine.Timing;

namespace BusGame.Engine.Core;

/// <summary>
/// Runs a world without a window: tests and benchmarks load scenes, step frames of a chosen length and read
/// what happened. Creating a host gives its flow a world of its own, every class-wide value at launch state; hosts on
/// different threads run side by side.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrame = 1.0 / 60.0;

    private readonly WorldScope? _found;

    public HeadlessHost(SceneRegistry? scenes = null, int seed = GameRandom.DefaultSeed)
    {
        LogSink = new MemoryLogSink();
        _found = WorldScope.Peek;
        World = new World(scenes);
        Log.AddWorldSink(LogSink);
        GameRandom.Seed(seed);
    }

    public World World { get; }

    /// <summary>Every line logged since the host was made.</summary>
    public MemoryLogSink LogSink { get; }

    public Scene Scene => World.ActiveScene;

    /// <summary>Loads a scene at once (as the first scene of a launch would be).</summary>
    public HeadlessHost Load(string name)
    {
        World.LoadSceneNow(name);
        return this;
    }

    public HeadlessHost Load(int buildIndex)
    {
        World.LoadSceneNow(buildIndex);
        return this;
    }

    public HeadlessHost Step(int frames = 1, double frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(frameSeconds);
        }

        return this;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost StepSeconds(double seconds, double frameSeconds = DefaultFrame)
    {
        int frames = (int)Math.Ceiling((seconds / frameSeconds) - 1e-9);
        return Step(frames, frameSeconds);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/> of real time.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds, double frameSeconds = DefaultFrame)
    {
        double start = Clock.RealTime;
        while (!condition())
        {
            if (Clock.RealTime - start >= maxSeconds)
            {
                return false;
            }

            World.Frame(frameSeconds);
        }

        return true;
    }

    /// <summary>
    /// Closes what the world holds (its stores' files) and hands the flow back to the world it had before this host
    /// (whose files closed when this one began).
    /// </summary>
    public void Dispose()
    {
        World.Scope.End();
        if (ReferenceEquals(WorldScope.Peek, World.Scope))
        {
            WorldScope.Restore(_found?.World != null ? _found : null);
        }
    }
}
