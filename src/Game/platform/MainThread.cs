using BusGame.Engine.Core;

namespace BusGame.Platform;

/// <summary>
/// Hands the end of a task of a network or service call back to the main thread: the continuation runs at the start
/// of a frame of the world that was current when it was attached, never on the thread that finished the task.
/// </summary>
public static class MainThread
{
    public static void Then(this Task task, Action<Task> continuation)
    {
        var world = World.Current;
        task.ContinueWith(t =>
        {
            _ = t.Exception; // observed here: a fault is the continuation's to read, not the finaliser's to report
            if (world != null)
            {
                world.Post(() => continuation(t));
            }
        }, TaskScheduler.Default);
    }

    public static void Then<T>(this Task<T> task, Action<Task<T>> continuation) =>
        ((Task)task).Then(_ => continuation(task));

    /// <summary>Runs work of another thread (a log line) on the main thread of <paramref name="world"/>, or at once without one.</summary>
    public static void Post(World? world, Action action)
    {
        if (world != null)
        {
            world.Post(action);
        }
        else
        {
            action();
        }
    }
}
