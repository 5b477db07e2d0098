namespace BusGame.Engine.Core;

/// <summary>
/// Work for the whole process, and resets for values that still live for the whole process: a new world runs the
/// resets, so every world starts from launch state. Such a value is shared by worlds running side by side; a value
/// each world must keep apart (everything the engine and the game keep class-wide today) is a
/// <see cref="WorldLocal{T}"/> instead.
/// </summary>
public static class ProcessWide
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset that runs whenever a world starts. Registering the same action twice has no effect.</summary>
    public static void OnReset(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    /// <summary>
    /// Starts work for the whole process (a cache that every world shares) on a worker thread without the caller's
    /// flow: it sees no world's class-wide values, and it keeps no world alive while it runs, as a task started from a
    /// world would hold that world, its scene and all the scene reaches until the work was done.
    /// </summary>
    public static Task Run(Action work) => WithoutFlow(() => Task.Run(work));

    /// <summary>
    /// Calls <paramref name="start"/> with the caller's flow held back, so that the timers, tasks and continuations it
    /// starts carry no world (a request that may outlive its scene, say). Its result must be read by polling or
    /// awaiting, not through anything class-wide.
    /// </summary>
    public static T WithoutFlow<T>(Func<T> start)
    {
        if (ExecutionContext.IsFlowSuppressed())
        {
            return start();
        }

        using (ExecutionContext.SuppressFlow())
        {
            return start();
        }
    }

    public static void Reset()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var r in resets)
        {
            r();
        }
    }
}
