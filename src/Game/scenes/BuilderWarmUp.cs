using System.Reflection;
using System.Runtime.CompilerServices;

namespace BusGame.Scenes;

/// <summary>
/// Compiles the scene builders' and the procedural art's code on a spare core while the data folder opens, so that
/// building the first scene runs compiled code instead of waiting on the runtime's compiler method by method.
/// Only compiles: nothing is run, so it touches no state of the game's.
/// </summary>
public static class BuilderWarmUp
{
    // A few cores at most: the machine may be doing other things, and the compiler's own locks limit the gain.
    private const int Workers = 4;

    public static Task Start() => Task.Run(static () =>
    {
        var types = typeof(BuilderWarmUp).Assembly.GetTypes().Concat(typeof(BusGame.Engine.Core.World).Assembly.GetTypes())
            .Where(t => !t.ContainsGenericParameters).ToArray();
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = Workers }, Prepare);
    });

    private static void Prepare(Type type)
    {
        {

            foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance))
            {
                if (method.IsAbstract || method.ContainsGenericParameters)
                {
                    continue;
                }

                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException)
                {
                    // Not compilable ahead of a call (an extern or a special method): it is compiled when it runs.
                }
            }
        }
    }
}
