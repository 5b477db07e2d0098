using Jitter2.Collision;
using Jitter2.LinearMath;

namespace BusGame.Engine.Physics;

/// <summary>
/// The nearest hit along a ray through Jitter's bounding-volume tree, walked with a stack kept between calls.
/// Jitter's own tree ray cast allocates on many calls (hundreds of bytes for a camera ray past the terrain);
/// this one finds the same hit and allocates nothing once its stack has grown.
/// </summary>
internal sealed class TreeRayCast
{
    private int[] _stack = new int[64];

    /// <summary>As <c>DynamicTree.RayCast</c>: <paramref name="direction"/> of unit length, hits at or past <paramref name="maxLambda"/> left out.</summary>
    public bool Cast(DynamicTree tree, in JVector origin, in JVector direction, float maxLambda, DynamicTree.RayCastFilterPre? pre,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        lambda = maxLambda;
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root < 0 || root >= nodes.Length)
        {
            return false;
        }

        // Reciprocal direction for the slab test; an axis the ray does not move along gets an infinite slope.
        var inverse = new JVector(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        int top = 0;
        _stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            if (!Crosses(node.ExpandedBox, origin, inverse, lambda))
            {
                continue;
            }

            if (node.IsLeaf)
            {
                if (node.Proxy is IRayCastable castable && (pre == null || pre(node.Proxy))
                    && castable.RayCast(origin, direction, out var n, out float l) && l < lambda)
                {
                    lambda = l;
                    normal = n;
                    proxy = node.Proxy;
                }

                continue;
            }

            if (top + 2 > _stack.Length)
            {
                Array.Resize(ref _stack, _stack.Length * 2);
            }

            _stack[top++] = node.Left;
            _stack[top++] = node.Right;
        }

        return proxy != null;
    }

    /// <summary>
    /// Every leaf whose bounds meet the box from <paramref name="min"/> to <paramref name="max"/> and that the filter
    /// lets through, for several short rays in one place to try instead of each walking the tree.
    /// </summary>
    public void Gather(DynamicTree tree, in JVector min, in JVector max, DynamicTree.RayCastFilterPre? pre, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        var nodes = tree.Nodes;
        int root = tree.Root;
        if (root < 0 || root >= nodes.Length)
        {
            return;
        }

        int top = 0;
        _stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            if (!Meets(node.ExpandedBox.Min, node.ExpandedBox.Max, min, max))
            {
                continue;
            }

            if (node.IsLeaf)
            {
                var box = node.Proxy!.WorldBoundingBox;
                if (node.Proxy is IRayCastable && Meets(box.Min, box.Max, min, max) && (pre == null || pre(node.Proxy)))
                {
                    into.Add(node.Proxy);
                }

                continue;
            }

            if (top + 2 > _stack.Length)
            {
                Array.Resize(ref _stack, _stack.Length * 2);
            }

            _stack[top++] = node.Left;
            _stack[top++] = node.Right;
        }
    }

    /// <summary>As <see cref="Cast"/> among leaves <see cref="Gather"/> found (already filtered).</summary>
    public static bool CastAmong(List<IDynamicTreeProxy> candidates, in JVector origin, in JVector direction, float maxLambda,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        lambda = maxLambda;
        var inverse = new JVector(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        for (int i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            var box = candidate.WorldBoundingBox;
            if (Crosses(box.Min, box.Max, origin, inverse, lambda)
                && ((IRayCastable)candidate).RayCast(origin, direction, out var n, out float l) && l < lambda)
            {
                lambda = l;
                normal = n;
                proxy = candidate;
            }
        }

        return proxy != null;
    }

    private static bool Meets(in JVector minA, in JVector maxA, in JVector minB, in JVector maxB)
        => minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    private static bool Crosses(in TreeBox box, in JVector origin, in JVector inverse, float reach)
        => Crosses(box.Min, box.Max, origin, inverse, reach);

    private static bool Crosses(in JVector min, in JVector max, in JVector origin, in JVector inverse, float reach)
    {
        float t1 = (min.X - origin.X) * inverse.X, t2 = (max.X - origin.X) * inverse.X;
        float near = MathF.Min(t1, t2), far = MathF.Max(t1, t2);
        t1 = (min.Y - origin.Y) * inverse.Y;
        t2 = (max.Y - origin.Y) * inverse.Y;
        near = MathF.Max(near, MathF.Min(t1, t2));
        far = MathF.Min(far, MathF.Max(t1, t2));
        t1 = (min.Z - origin.Z) * inverse.Z;
        t2 = (max.Z - origin.Z) * inverse.Z;
        near = MathF.Max(near, MathF.Min(t1, t2));
        far = MathF.Min(far, MathF.Max(t1, t2));
        return far >= MathF.Max(near, 0) && near <= reach;
    }
}
