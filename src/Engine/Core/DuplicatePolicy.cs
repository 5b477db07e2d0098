namespace BusGame.Engine.Core;

/// <summary>What a scene-surviving service does with a second copy of itself.</summary>
public enum DuplicatePolicy
{
    /// <summary>The copy destroys its whole object at once; the first instance stays.</summary>
    DestroyObject,

    /// <summary>The copy stays alive but is not registered.</summary>
    KeepUnregistered,
}
