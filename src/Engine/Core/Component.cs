namespace BusGame.Engine.Core;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    public SceneObject Owner
    {
        get => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        internal set => _owner = value;
    }

    internal bool HasOwner => _owner != null;

    /// <summary>True while the component is attached to an object that has not been destroyed.</summary>
    public bool IsAlive => _owner != null && !_owner.IsDestroyed;

    internal bool AwaitingActivation;

    public Transform Transform => Owner.Transform;

    public World World => Owner.World;

    public string Name => Owner.Name;

    public bool IsActiveInWorld => _owner != null && _owner.IsActiveInWorld;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Called once, right after the component is attached (fields may not be set yet).</summary>
    protected internal virtual void Attached()
    {
    }

    /// <summary>The owner became active in the world (or the component was added to an active owner).</summary>
    protected internal virtual void BecameActive()
    {
    }

    /// <summary>The owner stopped being active in the world.</summary>
    protected internal virtual void BecameInactive()
    {
    }

    /// <summary>The owner is being destroyed; it has already become inactive.</summary>
    protected internal virtual void Destroyed()
    {
    }

    /// <summary>The component is a fresh copy of a template's component; drop any runtime state that must not be shared.</summary>
    protected internal virtual void Copied()
    {
    }

    internal Component CloneForCopy()
    {
        var clone = (Component)MemberwiseClone();
        clone._owner = null;
        clone.AwaitingActivation = false;
        clone.ResetEngineState();
        return clone;
    }

    internal virtual void ResetEngineState()
    {
    }
}
