using BusGame.Engine.Timing;

namespace BusGame.Engine.Core;

/// <summary>
/// A node of the world: name, tag, own active flag, parent and ordered children, a transform and components.
/// It is active in the world when it and all its ancestors are active; only then do its behaviours run.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInWorld;

    /// <summary>Creates an object in the current world, under <paramref name="parent"/> or as a root of the scene being built or run.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(World.Current ?? throw new InvalidOperationException("No world is running; create a World first."), name, parent)
    {
    }

    public SceneObject(World world, string name, SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Adopt(this, parent);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own flag, whatever its ancestors say.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it is not destroyed.</summary>
    public bool IsActiveInWorld => _activeInWorld;

    /// <summary>True once the object has been removed by a destruction (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment destruction is requested until it happens.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>The scene the object belongs to (null for objects that survive scene loads).</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject GetChild(int index) => _children[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        bool shouldBeActive = value && (Parent == null ? World.IsObjectLive(this) : Parent._activeInWorld);
        if (shouldBeActive != _activeInWorld)
        {
            World.PropagateActivation(this, shouldBeActive);
        }
    }

    /// <summary>Moves the object under another parent (null: a root of its scene), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == Parent || IsDestroyed)
        {
            return;
        }

        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent!.Name}'.");
            }
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        int version = Transform.Version;
        World.Reparent(this, newParent);
        Transform.Reparented(version);
        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.HasOwner)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.Owner = this;
        _components.Add(component);
        component.Attached();
        World.RegisterAddedComponent(component);

        return component;
    }

    /// <summary>
    /// Whether something may move this object from frame to frame: a behaviour with an every-frame hook or a rigid
    /// body on it or on an ancestor. The renderer batches the others as soon as it sees them.
    /// </summary>
    public bool MayMove()
    {
        for (var o = this; o != null; o = o.Parent)
        {
            foreach (var c in o._components)
            {
                if (c is Physics.RigidBody || (c is Behaviour b && (HookMaskExtensions.For(b.GetType()) & (HookMask.Update | HookMask.LateUpdate)) != 0))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInWorld)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInWorld)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name (direct children first, then deeper), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        foreach (var child in _children)
        {
            var found = child.FindChild(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(double delaySeconds = 0) => World.RequestDestroy(this, delaySeconds);

    /// <summary>Keeps this root object (and its children) alive when another scene is loaded.</summary>
    public void SurviveSceneLoads()
    {
        if (Parent != null)
        {
            Log.Warning($"'{Name}' has a parent; only root objects can survive scene loads.");
            return;
        }

        if (!SurvivesSceneLoads)
        {
            SurvivesSceneLoads = true;
            World.MoveToSurvivors(this);
        }
    }

    /// <summary>Copies this object tree at a world position and rotation; references inside the tree point into the copy.</summary>
    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null)
        => ObjectCopier.Copy(this, position, rotation, parent);

    public SceneObject Instantiate(SceneObject? parent = null)
        => ObjectCopier.Copy(this, Transform.Position, Transform.Rotation, parent);

    /// <summary>True when <paramref name="obj"/> is set and not destroyed: what "is it still there" means in game code.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public override string ToString() => Name;

    internal void SetActiveInWorldFlag(bool value) => _activeInWorld = value;

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    internal void SetParentField(SceneObject? parent) => Parent = parent;

    internal void MarkDestroyed() => IsDestroyed = true;
}
