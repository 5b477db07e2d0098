namespace BusGame.Engine.Core;

/// <summary>
/// A part of the engine that takes its turn at fixed points of every frame (physics, interface, audio).
/// Systems run in ascending <see cref="Order"/> at each point.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Called once when the world creates the system.</summary>
    protected internal virtual void Attached()
    {
    }

    /// <summary>Step 2: read the input snapshot and deliver pointer events.</summary>
    protected internal virtual void Input()
    {
    }

    /// <summary>Step 4: advance by this frame's scaled time.</summary>
    protected internal virtual void Physics(float scaledDeltaTime)
    {
    }

    /// <summary>After the every-frame hooks of step 5.</summary>
    protected internal virtual void AfterUpdate()
    {
    }

    /// <summary>After the after-every-frame hooks of step 7.</summary>
    protected internal virtual void AfterLateUpdate()
    {
    }

    /// <summary>Step 8, after destructions and any scene load.</summary>
    protected internal virtual void EndOfFrame()
    {
    }

    protected internal virtual void SceneLoaded(Scene scene)
    {
    }

    /// <summary>When a load has destroyed the old scene's objects, before the new scene is built: let go of them here.</summary>
    protected internal virtual void SceneUnloaded(Scene old)
    {
    }

    protected internal virtual void Quitting()
    {
    }
}
