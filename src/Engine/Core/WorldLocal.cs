using System.Runtime.CompilerServices;

namespace BusGame.Engine.Core;

/// <summary>
/// A class-wide value of which each world has its own, made by <c>create</c> on first use in that world: a new world
/// starts from launch state, and worlds side by side keep theirs apart. A value that is disposable is disposed when
/// its world is replaced in its flow.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    private readonly int _slot = WorldScope.NewSlot();
    private readonly Func<T> _create;

    public WorldLocal(Func<T> create) => _create = create;

    /// <summary>The running world's value.</summary>
    public T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => WorldScope.Current.Get(_slot, _create);
    }
}
