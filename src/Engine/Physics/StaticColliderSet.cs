using BusGame.Engine.Core;

namespace BusGame.Engine.Physics;

/// <summary>
/// The static colliders in the world, grouped by the object they sit on, so each step asks every object once whether
/// code moved it, however many colliders it carries (a level's trees are hundreds on one object).
/// </summary>
internal sealed class StaticColliderSet
{
    private readonly Dictionary<Transform, Group> _byTransform = new();
    private readonly List<Group> _groups = new();

    public IReadOnlyList<Group> Groups => _groups;

    public void Add(Collider collider)
    {
        var t = collider.Transform;
        if (!_byTransform.TryGetValue(t, out var group))
        {
            group = new Group(t) { Slot = _groups.Count };
            _byTransform.Add(t, group);
            _groups.Add(group);
        }

        group.Colliders.Add(collider);
    }

    public bool Remove(Collider collider)
    {
        var t = collider.Transform;
        if (!_byTransform.TryGetValue(t, out var group) || !group.Colliders.Remove(collider))
        {
            return false;
        }

        if (group.Colliders.Count == 0)
        {
            _byTransform.Remove(t);
            var last = _groups[^1];
            _groups[group.Slot] = last;
            last.Slot = group.Slot;
            _groups.RemoveAt(_groups.Count - 1);
        }

        return true;
    }

    public bool Contains(Collider collider) => _byTransform.TryGetValue(collider.Transform, out var group) && group.Colliders.Contains(collider);

    internal sealed class Group(Transform transform)
    {
        public Transform Transform { get; } = transform;

        public List<Collider> Colliders { get; } = new();

        /// <summary>The transform's version when its colliders were last brought to it.</summary>
        public int CheckedVersion { get; set; } = int.MinValue;

        public int Slot { get; set; }
    }
}
