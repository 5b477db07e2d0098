using System.Runtime.CompilerServices;

namespace BusGame.Engine.Core;

/// <summary>
/// The values a world owns that code reaches class-wide: its clock, input, screen, random source, class-wide instances
/// and switches, its stores. The world a flow of work uses is the one it created or stepped last (a flow follows its
/// thread and its awaits), so worlds run side by side, as test classes do, never see each other's values. Work that has
/// no world yet gets a scope of its own, which the first world it creates replaces.
/// </summary>
internal sealed class WorldScope
{
    // The flow's scope, mirrored into the thread it runs on whenever it changes (set, or the thread switches flows),
    // so the clock and input read it at the cost of a thread-static field.
    private static readonly AsyncLocal<WorldScope?> Flow = new(static change => _onThread = change.CurrentValue);

    [ThreadStatic]
    private static WorldScope? _onThread;

    private static int _slotCount;
    private object?[] _slots = new object?[32];

    private WorldScope(World? world) => World = world;

    /// <summary>The world this scope belongs to; null for work that has not created one.</summary>
    public World? World { get; }

    /// <summary>The scope of the running flow, made on first use when it has none.</summary>
    internal static WorldScope Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var scope = _onThread;
            if (scope == null)
            {
                scope = new WorldScope(null);
                Flow.Value = scope;
            }

            return scope;
        }
    }

    /// <summary>The running flow's scope, without making one.</summary>
    internal static WorldScope? Peek => Flow.Value;

    /// <summary>The running flow's world, without making a scope.</summary>
    internal static World? CurrentWorld => _onThread?.World;

    /// <summary>A new world's scope, which becomes its flow's; the scope it replaces lets go of what it holds.</summary>
    internal static WorldScope Begin(World world)
    {
        var previous = Flow.Value;
        var scope = new WorldScope(world);
        Flow.Value = scope;
        previous?.End();
        return scope;
    }

    /// <summary>Makes this scope the flow's (a world being stepped from another flow than the one that made it).</summary>
    internal void Enter()
    {
        if (!ReferenceEquals(_onThread, this))
        {
            Flow.Value = this;
        }
    }

    /// <summary>Gives the flow back the scope it had before (a host that is done hands the flow back to the world it found).</summary>
    internal static void Restore(WorldScope? scope) => Flow.Value = scope;

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T Get<T>(int slot, Func<T> create) where T : class
    {
        var slots = _slots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is { } value)
        {
            // A slot only ever holds what its own WorldLocal made.
            return Unsafe.As<T>(value);
        }

        return Make(slot, create);
    }

    // Under a lock: the window opens on one thread while the first scene is built on another, both in one world, and
    // a slot made on one must not be lost to the other's resize.
    private T Make<T>(int slot, Func<T> create) where T : class
    {
        lock (this)
        {
            if ((uint)slot < (uint)_slots.Length && _slots[slot] is { } made)
            {
                return Unsafe.As<T>(made);
            }

            var value = create();
            if (slot >= _slots.Length)
            {
                Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
            }

            _slots[slot] = value;
            return value;
        }
    }

    /// <summary>
    /// Empties every class-wide instance field that holds a destroyed component. Such a field already counts as empty,
    /// but the object it holds still reaches its whole scene (owner, parents, children, their meshes and pictures), so a
    /// controller registered in the menu would keep the menu alive through the level that replaced it.
    /// </summary>
    internal void ForgetDestroyed()
    {
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is IStrongBox { Value: Component { IsAlive: false } } box)
            {
                box.Value = null;
            }
        }
    }

    // Stores close their files when their world is replaced or done, as a new launch would find them.
    internal void End()
    {
        foreach (var value in _slots)
        {
            if (value is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    Log.Warning($"Letting go of the last world's {value.GetType().Name} failed: {e.Message}");
                }
            }
        }
    }
}
