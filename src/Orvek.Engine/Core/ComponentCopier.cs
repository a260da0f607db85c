/*
 * Copies a component's state by reflection when its object is instantiated. CopyFields walks the
 * field list of the source's runtime type and passes each value through CopyValue, which decides
 * between remapping, sharing and deep copying, and calls itself for nested values. The two field
 * finders apply different rules, so their results are cached per type in separate dictionaries.
 * The InstanceRemap passed through the calls carries the plain copies already made, so data
 * reached by several paths is copied once per remap.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orvek.Engine.Core;

/// <summary>
/// The default state copy of a component (see <see cref="Component.CopyTo"/>): public fields and
/// public read-write auto-properties of the component's own class and its bases up to
/// <see cref="Component"/>, except fields marked <see cref="NonSerializedAttribute"/>.
/// </summary>
internal static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ComponentFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DataFields = new();

    /// <summary>
    /// Both arguments must be of the same type, since the field list comes from the source's
    /// runtime type and is applied to the copy as well.
    /// </summary>
    public static void CopyFields(Component source, Component copy, InstanceRemap remap)
    {
        foreach (var field in ComponentFields.GetOrAdd(source.GetType(), FindComponentFields))
        {
            field.SetValue(copy, CopyValue(field.GetValue(source), remap));
        }
    }

    /// <summary>
    /// Engine objects map through <paramref name="remap"/>; arrays, lists, dictionaries and
    /// [Serializable] classes of the game's own assemblies are copied deeply; strings, value types
    /// and every other reference (materials, meshes, textures, delegates) are shared.
    /// </summary>
    public static object? CopyValue(object? value, InstanceRemap remap)
    {
        // Engine objects are handled first, so one held in a field, list or array is mapped and
        // never cloned as plain data.
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return remap.Map(engineObject);
            case string:
                return value;
        }

        var type = value.GetType();
        if (type.IsValueType || !IsDeepCopied(type))
        {
            return value;
        }

        // A value met before yields its earlier copy. Two fields that share one list therefore
        // share one list in the copy too, and a cycle ends here.
        if (remap.PlainCopies.TryGetValue(value, out var done))
        {
            return done;
        }

        switch (value)
        {
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Registered before the elements are copied, here and in the cases below, so that
                // a value that contains itself finds its copy instead of recursing without end.
                remap.PlainCopies[value] = copy;
                // Clone is shallow: it already finishes an int[], but in an array of references
                // each slot still points at the source's element and must be replaced.
                if (!type.GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                    }
                }

                return copy;
            }

            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                remap.PlainCopies[value] = copy;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, remap));
                }

                return copy;
            }

            case IDictionary dictionary when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                remap.PlainCopies[value] = copy;
                foreach (DictionaryEntry entry in dictionary)
                {
                    copy[entry.Key] = CopyValue(entry.Value, remap);
                }

                return copy;
            }

            default:
            {
                // No constructor runs, so the class needs no parameterless one. Fields that
                // FindDataFields leaves out stay zero or null, even where they have an
                // initializer.
                var copy = RuntimeHelpers.GetUninitializedObject(type);
                remap.PlainCopies[value] = copy;
                foreach (var field in DataFields.GetOrAdd(type, FindDataFields))
                {
                    field.SetValue(copy, CopyValue(field.GetValue(value), remap));
                }

                return copy;
            }
        }
    }

    private static bool IsDeepCopied(Type type)
    {
        if (type.IsArray)
        {
            return true;
        }

        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            return true;
        }

        // The attribute is not looked up on base classes, so a subclass must carry it itself.
        // Serializable types of the core library are shared rather than taken apart field by
        // field.
        return type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.Assembly != typeof(object).Assembly;
    }

    /// <summary>
    /// Climbs class by class with DeclaredOnly because reflection on a derived type does not return
    /// the private fields of its bases, and the backing fields of auto-properties are private.
    /// </summary>
    private static FieldInfo[] FindComponentFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }

                if (field.IsPublic || IsPublicAutoProperty(t, field))
                {
                    result.Add(field);
                }
            }
        }

        return result.ToArray();
    }

    /// <summary>
    /// Recognises the compiler's backing field by name: "&lt;Speed&gt;k__BackingField" gives
    /// "Speed", which must be a property of the same class whose getter and setter are both public.
    /// </summary>
    private static bool IsPublicAutoProperty(Type declaring, FieldInfo field)
    {
        var name = field.Name;
        if (!name.StartsWith('<') || !name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            return false;
        }

        var property = declaring.GetProperty(name[1..name.IndexOf('>')], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return property is { GetMethod.IsPublic: true, SetMethod.IsPublic: true };
    }

    /// <summary>
    /// Takes private fields as well, unlike FindComponentFields, because the copy is made without a
    /// constructor that could set them.
    /// </summary>
    private static FieldInfo[] FindDataFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    result.Add(field);
                }
            }
        }

        return result.ToArray();
    }
}
