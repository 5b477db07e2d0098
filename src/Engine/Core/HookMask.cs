/*
 * Finds by reflection which hooks a behaviour class overrides and caches the answer as bit flags.
 * Behaviour calls For just before its created hook and keeps the mask in Hooks. A new optional
 * hook needs its own flag and a matching Check.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace BusGame.Engine.Core;

/// <summary>Which optional hooks a behaviour class overrides, so the world only calls what is there.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    FirstFrame = 1,
    Update = 2,
    LateUpdate = 4,
    Paused = 8,
    Focus = 16,
    Quitting = 32,
    CollisionEntered = 64,
}

internal static class HookMaskExtensions
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        // A name that matches no method leaves its flag off without an error, so renaming a hook
        // in Behaviour means renaming it here.
        Check("OnFirstFrame", HookMask.FirstFrame);
        Check("OnUpdate", HookMask.Update);
        Check("OnLateUpdate", HookMask.LateUpdate);
        Check("OnApplicationPaused", HookMask.Paused);
        Check("OnFocusChanged", HookMask.Focus);
        Check("OnQuitting", HookMask.Quitting);
        Check("OnCollisionEntered", HookMask.CollisionEntered);
        return mask;

        void Check(string name, HookMask flag)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            // An override inherited from a parent class counts; Behaviour's own empty body, or a
            // method that merely hides the name, does not.
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
            {
                mask |= flag;
            }
        }
    }
}
