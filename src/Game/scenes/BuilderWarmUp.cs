using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace BusGame.Scenes;

/// <summary>
/// Compiles the game's and the engine's code on spare cores while the data folder opens, so that building the first
/// scene runs compiled code instead of waiting on the runtime's compiler method by method. The builders and the
/// procedural art go first, as the build needs them first. Only compiles: nothing is run, so it touches no state of
/// the game's.
/// </summary>
public static class BuilderWarmUp
{
    // A few cores at most: the machine may be doing other things, and the compiler's own locks limit the gain.
    private const int Workers = 4;

    // Namespaces by when the build first needs them; the rest follow.
    private static readonly string[] Early = { "BusGame.Scenes", "BusGame.Art", "BusGame.Engine.Core", "BusGame.Engine.Rendering", "BusGame.Engine.Physics" };

    public static Task Start() => Precompiled(typeof(BuilderWarmUp).Assembly) ? Task.CompletedTask : Task.Run(static () =>
    {
        var types = typeof(BuilderWarmUp).Assembly.GetTypes().Concat(typeof(BusGame.Engine.Core.World).Assembly.GetTypes())
            .Where(t => !t.ContainsGenericParameters)
            .OrderBy(t => Array.IndexOf(Early, t.Namespace) is var rank and >= 0 ? rank : Early.Length)
            .ToArray();

        // Handed out one at a time, in that order.
        int next = -1;
        var workers = new Task[Workers];
        for (int w = 0; w < Workers; w++)
        {
            workers[w] = Task.Factory.StartNew(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < types.Length;)
                {
                    Prepare(types[i]);
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        Task.WaitAll(workers);
    });

    /// <summary>
    /// Whether the assembly was compiled ahead of time (the Release build). Then there is nothing for the warm-up to
    /// do that the build would wait for: what precompiled code leaves to the runtime (the framework's generics over
    /// our value types) is compiled on first call either way, and the warm-up's threads only kept the main thread's
    /// loader and the runtime's own optimising compiler waiting.
    /// </summary>
    internal static bool Precompiled(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location))
        {
            return false;
        }

        try
        {
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    private static void Prepare(Type type)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        foreach (var method in type.GetMethods(declared | BindingFlags.Static).Concat<MethodBase>(type.GetConstructors(declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or FileNotFoundException)
            {
                // Not compilable ahead of a call (an extern or a special method): it is compiled when it runs.
            }
        }
    }
}
