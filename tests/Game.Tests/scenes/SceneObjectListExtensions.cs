/*
 * Collects the components under a root, inactive ones included, into a new list the caller may
 * keep.
 */
using BusGame.Engine.Core;

namespace BusGame.Game.Tests.Scenes;

internal static class SceneObjectListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
