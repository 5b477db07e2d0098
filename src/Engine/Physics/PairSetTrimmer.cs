using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace BusGame.Engine.Physics;

/// <summary>
/// Keeps Jitter's table of possibly touching shape pairs small. Jitter never lets that table fall below 16,384 slots
/// and walks every slot on every step to find the pairs to test, which for our dozen pairs was a fifth of a headless
/// frame. After a step, a table far larger than its pairs need is rehashed into a small one; Jitter grows it again by
/// itself when pairs crowd in, and it is shrunk back once they have gone.
/// </summary>
internal sealed class PairSetTrimmer
{
    /// <summary>Slots of the smallest table: room for 512 pairs before Jitter must grow it.</summary>
    internal const int SmallestSize = 1024;

    private const string PairSetType = "Jitter2.Collision.PairHashSet, Jitter2";

    private readonly DynamicTree _tree;

    // The tree's table, which lives as long as the tree (fetched once: no accessor reaches a field of a type we cannot name).
    private readonly object? _pairs;
    private bool _unavailable;

    public PairSetTrimmer(DynamicTree tree)
    {
        _tree = tree;
        _pairs = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
        if (_pairs == null)
        {
            Unavailable("no pair table found");
        }
    }

    /// <summary>Slots of the table now.</summary>
    public int Size => _tree.HashSetInfo.TotalSize;

    /// <summary>The size a table holding <paramref name="pairs"/> pairs is cut to: a load of at most one eighth.</summary>
    internal static int TargetSize(int pairs)
    {
        int size = SmallestSize;
        while (size < pairs * 8)
        {
            size *= 2;
        }

        return size;
    }

    /// <summary>Shrinks the table when it is four times or more the size its pairs call for; returns whether it did.</summary>
    public bool Trim()
    {
        if (_unavailable)
        {
            return false;
        }

        var (size, pairs) = _tree.HashSetInfo;
        int target = TargetSize(pairs);
        if (size < target * 4)
        {
            return false;
        }

        try
        {
            Resize(_pairs!, target);
            return true;
        }
        catch (Exception e) when (e is MissingMemberException or MemberAccessException or NotSupportedException)
        {
            Unavailable(e.Message);
            return false;
        }
    }

    // A Jitter without these members: the table keeps its own size, which is slower but right.
    private void Unavailable(string why)
    {
        _unavailable = true;
        Core.Log.Error($"Physics: the pair table cannot be trimmed ({why}); stepping on with Jitter's own size.");
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(PairSetType)] object set, int size);
}
