/*
 * Clones in two passes that share one map from each source object to its copy, keyed by reference.
 * CopyTree first builds all objects, transforms and components and fills the map; only then does
 * CopyFields run, so a field may refer to a component anywhere in the tree, even one built later.
 * CopyValue picks, value by value, whether to remap, copy or share. The result is not yet in the
 * scene: entering it is left to the caller.
 */
using System.Collections;
using System.Reflection;
using Varkel.Engine.Events;

namespace Varkel.Engine.Core;

/// <summary>
/// Copies an object tree for Instantiate. Configured fields are copied into fresh components (so
/// constructors and readonly buffers are the copy's own); references into the copied tree are moved
/// to the copies, lists and [Serializable] records are copied deeply, shared content is shared.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = CopyTree(source, map);
        foreach (var (from, to) in map)
        {
            // Transforms are in the map only so references to them can be remapped; CopyTree has
            // already set their pose and parent.
            if (from is Component fc && to is Component tc && fc is not Transform)
                CopyFields(fc, tc, map);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.World, source.Name)
        {
            Tag = source.Tag,
            ActiveSelf = source.ActiveSelf,
        };
        copy.Layer = source.Layer;
        var st = source.Transform;
        copy.Transform.SetLocal(st.LocalPosition, st.LocalEulerAngles, st.LocalScale);
        map[source] = copy;
        map[st] = copy.Transform;
        // Index 0 is the Transform, which the GameObject constructor has already created for the
        // copy, so the loop starts at 1.
        for (int i = 1; i < source.Components.Count; i++)
        {
            Component from = source.Components[i];
            if (from.Destroyed)
                continue;
            var to = (Component)Activator.CreateInstance(from.GetType())!;
            to.Attach(copy);
            to.Enabled = from.Enabled;
            copy.Components.Add(to);
            map[from] = to;
        }
        foreach (var child in st.Children)
        {
            GameObject childCopy = CopyTree(child.GameObject, map);
            copy.Transform.AttachChild(childCopy.Transform);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in from.TypeInfo.ConfigFields)
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null)
            return null;
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || type.IsValueType)
            return value;
        // A reference into the tree becomes its copy; one to an object outside it, or to a
        // destroyed component CopyTree skipped, is kept as it is.
        if (value is GameObject or Component)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is EventHook hook)
            return hook.CloneConfigured(map);
        // Tested before the array, list and record cases, so a type marked as shared is not copied
        // even when it is also serializable.
        if (type.IsDefined(typeof(SharedContentAttribute), true))
            return value;
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
                result.SetValue(CopyValue(array.GetValue(i), element, map), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var source = (IList)value;
            // The argument is a capacity, not a length: the list starts empty and Add fills it in
            // source order.
            var result = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
                result.Add(CopyValue(item, element, map));
            return result;
        }
        // A class without the attribute or a public parameterless constructor falls through to the
        // last return and is shared with the source.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            object result = Activator.CreateInstance(type)!;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Readonly and NonSerialized fields keep what the new record's constructor gave
                // them.
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false))
                    f.SetValue(result, CopyValue(f.GetValue(value), f.FieldType, map));
            }
            return result;
        }
        return value;
    }
}
