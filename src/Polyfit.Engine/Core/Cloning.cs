/*
 * Copies the fields marked with SettingAttribute from one component to another, redirecting scene
 * references through a map of originals to copies. CopySettings takes the field list from
 * GetSettingFields, which caches it per type, and sends each value through Remap, which recurses
 * into arrays and lists. The map must be filled before the call, because a reference it lacks
 * keeps pointing at the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Polyfit.Engine.Core;

internal static class Cloning
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> SettingFields = new();

    public static FieldInfo[] GetSettingFields(Type type) => SettingFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs the base types one by one, since reflection on a derived type does not return its
        // bases' private fields. Stopping at Component leaves that class's own fields out.
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(SettingAttribute), false))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    });

    public static void CopySettings(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in GetSettingFields(from.GetType()))
        {
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or RectTransform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        // Elements are remapped too, so an array of child references ends up
                        // holding the children's copies.
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    }

                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // Lists are the scene's data, not shared state: each copy gets its own.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }
            default:
                // Other reference objects stay shared between original and copy, and references
                // inside them are not remapped.
                return value;
        }
    }
}
