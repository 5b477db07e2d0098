/*
 * Copies a template tree in two phases inside one deferred build of its world. The first phase
 * creates the nodes and component clones, recording each source and its copy in a map. The second
 * walks the clones' fields and swaps references found in that map, then tells each clone it has
 * been copied. Reflection results are cached per component type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace BusGame.Engine.Core;

/// <summary>
/// Deep-copies an object tree. Fields of the copied components that point at objects or components inside the
/// template tree are pointed at their copies (also inside arrays and lists); everything else is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var world = template.World;
        // Keys match by identity, so a type that overrides Equals cannot be mistaken for another
        // object.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component Source, Component Copy)>();
        SceneObject root = null!;
        world.BuildDeferred(() =>
        {
            root = CopyNode(template, parent, map, components);
            // Set after CopyNode has given the root the template's local pose: these are world
            // values, which the setters convert through the parent. The local scale stays the
            // template's.
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            // Remapping waits until the whole tree exists, because a component may point at a node
            // copied after it.
            foreach (var (_, copy) in components)
            {
                Remap(copy, map);
            }

            // A separate loop, so that Copied runs only when every clone's references are already
            // remapped.
            foreach (var (_, copy) in components)
            {
                copy.Copied();
            }
        });
        return root;
    }

    private static SceneObject CopyNode(SceneObject source, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        var copy = new SceneObject(source.World, source.Name, parent)
        {
            Tag = source.Tag,
        };
        copy.SetActive(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // The transform gets its own entry because fields may hold a Transform directly.
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            var clone = c.CloneForCopy();
            map[c] = clone;
            components.Add((c, clone));
            copy.AddComponent(clone);
        }

        foreach (var child in source.ChildList)
        {
            CopyNode(child, copy, map, components);
        }

        return copy;
    }

    /// <summary>
    /// Arrays and lists are replaced even when no element is mapped, so the copy doesn't share the
    /// container with the template. For example, [child, outsider] becomes [copy of child,
    /// outsider].
    /// </summary>
    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value == null)
            {
                continue;
            }

            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(copy, mapped);
            }
            else if (value is Array array && IsReferenceElement(array.GetType().GetElementType()!))
            {
                var clone = (Array)array.Clone();
                for (int i = 0; i < clone.Length; i++)
                {
                    var e = clone.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m))
                    {
                        clone.SetValue(m, i);
                    }
                }

                field.SetValue(copy, clone);
            }
            else if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                     && IsReferenceElement(value.GetType().GetGenericArguments()[0]))
            {
                var clone = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list)
                {
                    clone.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                }

                field.SetValue(copy, clone);
            }
        }
    }

    private static bool IsReferenceElement(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Goes up class by class because GetFields doesn't return the private fields of base
        // classes; the engine's own Component and Behaviour fields are left alone.
        for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(Behaviour); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipped fields keep what the clone holds, so a reference inside a struct or a
                // readonly field is not remapped.
                if (!f.FieldType.IsValueType && !f.IsInitOnly && f.FieldType != typeof(string))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
