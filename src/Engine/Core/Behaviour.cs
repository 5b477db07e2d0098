using BusGame.Engine.Physics;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Core;

/// <summary>
/// Game code attached to a scene object. The world calls its hooks at fixed moments of the frame,
/// and only while its object is active in the world (and, for most hooks, while it is enabled).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool CreatedCalled;
    internal bool StartCalled;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal List<Sequence>? Sequences;
    internal HookMask Hooks;

    /// <summary>A disabled behaviour gets no frame hooks; its sequences go on (only deactivating the object stops them).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (HasOwner && Owner.IsActiveInWorld && CreatedCalled)
            {
                if (value)
                {
                    World.EnableBehaviour(this);
                }
                else
                {
                    World.DisableBehaviour(this);
                }
            }
        }
    }

    /// <summary>True when enabled and its object is active in the world.</summary>
    public bool IsActiveAndEnabled => _enabled && IsActiveInWorld;

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerLeft(Collider other)
    {
    }

    protected internal virtual void OnCollisionEntered(Collision collision)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnApplicationPaused(bool paused)
    {
    }

    protected internal virtual void OnFocusChanged(bool hasFocus)
    {
    }

    protected internal virtual void OnQuitting()
    {
    }

    /// <summary>Starts a timed sequence owned by this behaviour. On an object that is not active in the world it does nothing but warn.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this)
        {
            World.Sequences.Stop(sequence);
        }
    }

    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time, unless this object is destroyed first.</summary>
    public void Schedule(Action action, double delaySeconds) => World.Scheduler.Add(this, action, delaySeconds);

    /// <summary>Drops every scheduled call of this behaviour.</summary>
    public void CancelScheduled() => World.Scheduler.CancelAll(this);

    public bool HasScheduled => World.Scheduler.HasAny(this);

    protected internal sealed override void BecameActive()
    {
        if (!CreatedCalled)
        {
            CreatedCalled = true;
            Hooks = HookMaskExtensions.For(GetType());
            World.Guard(this, static b => b.OnCreated());
            if (!Owner.IsActiveInWorld)
            {
                return; // the created hook switched its own object off
            }
        }

        if (_enabled)
        {
            World.EnableBehaviour(this);
        }
    }

    protected internal sealed override void BecameInactive()
    {
        World.Sequences.StopAll(this);
        if (_enabled && CreatedCalled)
        {
            World.DisableBehaviour(this);
        }
    }

    protected internal sealed override void Destroyed()
    {
        World.Scheduler.CancelAll(this);
        if (CreatedCalled)
        {
            World.Guard(this, static b => b.OnDestroyed());
        }
    }

    internal override void ResetEngineState()
    {
        CreatedCalled = false;
        StartCalled = false;
        StartQueued = false;
        EnabledCalled = false;
        UpdateSlot = -1;
        LateUpdateSlot = -1;
        Sequences = null;
    }

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeFirstFrame() => OnFirstFrame();

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeLateUpdate() => OnLateUpdate();
}
