/*
 * Copies a scene object tree in two passes that share a map from each source object to its copy.
 * CopyTree builds the objects, transforms and blank components and fills the map; CopyFields then
 * walks the source again and sets the component fields through CopyValue. The order matters,
 * because a field may point at a component further along the tree, whose copy must already exist.
 * CopyValue chooses whether a value is remapped, copied or shared, and calls itself for elements
 * and nested fields.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Deep-copies a scene object tree with its components' field values. References to objects and
/// components inside the copied tree are pointed at their copies; references outside it (data assets,
/// other scene objects) are kept; arrays, lists and callback lists are copied so copies stay independent.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// DeclaredOnly lists one class level at a time. Callers walk BaseType themselves, which also
    /// reaches private base class fields that a listing of the derived type would omit.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Keys are held weakly, so caching a type's fields does not keep that type loaded.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject source)
    {
        // Compares by identity, so two separate objects that are equal through Equals still get a
        // copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        CopyFields(source, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        var sourceTransform = source.Transform;
        copy.Transform.LocalPosition = sourceTransform.LocalPosition;
        copy.Transform.LocalRotation = sourceTransform.LocalRotation;
        copy.Transform.LocalScale = sourceTransform.LocalScale;
        copy.Transform.Depth = sourceTransform.Depth;
        map[source] = copy;
        map[sourceTransform] = copy.Transform;
        if (parent is not null)
        {
            // With keepWorld false the local values set above stand as the child's place under its
            // new parent.
            copy.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        for (var i = 0; i < source.ComponentCount; i++)
        {
            var component = source.GetComponentAt(i);
            // Left out of the map too, which is how CopyFields knows to pass over it.
            if (component.IsDestroyed)
            {
                continue;
            }

            // No constructor or field initializer runs, so every field is zero or null until the
            // second pass sets it.
            var clone = (Component)RuntimeHelpers.GetUninitializedObject(component.GetType());
            map[component] = clone;
            copy.ComponentList.Add(clone);
            // Set by hand, since CopyFields stops short of the fields that Component itself
            // declares.
            clone.SceneObject = copy;
        }

        for (var i = 0; i < sourceTransform.ChildCount; i++)
        {
            // The result can be ignored: the call attaches the copy to its parent and records it
            // in the map.
            CopyTree(sourceTransform.GetChild(i).SceneObject, copy, map);
        }

        return copy;
    }

    private static void CopyFields(SceneObject source, Dictionary<object, object> map)
    {
        for (var i = 0; i < source.ComponentCount; i++)
        {
            var component = source.GetComponentAt(i);
            if (!map.TryGetValue(component, out var clone))
            {
                continue;
            }

            // For a class C derived from B, itself derived from Component, this copies the fields
            // of C, then those of B, and stops.
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in Fields(type))
                {
                    field.SetValue(clone, CopyValue(field.GetValue(component), map));
                }
            }

            CopyComponentState(component, (Component)clone);
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            CopyFields(source.Transform.GetChild(i).SceneObject, map);
        }
    }

    /// <summary>
    /// The Component fields were skipped, so the clone starts disabled, with Created and Started
    /// false and RoutineCount 0. Only Enabled is carried over; the lifecycle state must stay blank
    /// because the copy has not been through any of it.
    /// </summary>
    private static void CopyComponentState(Component source, Component clone)
    {
        clone.Enabled = source.Enabled;
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetValue(type, static t => t.GetFields(Flags));

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case CallbackList list:
                var copy = new CallbackList();
                copy.Replace(RemapDelegates(list.Snapshot, map));
                return copy;
            case Delegate single:
                return RemapDelegate(single, map);
            // Elements go through CopyValue one by one, so an array of components from the tree
            // ends up holding their copies. The array itself is not put in the map: two fields
            // sharing one array get an array each.
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                var arrayCopy = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    arrayCopy.SetValue(CopyValue(array.GetValue(i), map), i);
                }

                return arrayCopy;
            // Matches List itself only; a class derived from it falls through to the tests below.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // With the room its source was given, so a list sized ahead for play does not grow in it.
                var capacity = (int)value.GetType().GetProperty(nameof(List<object>.Capacity))!.GetValue(value)!;
                // The number selects the capacity constructor, so the list starts empty: capacity
                // 64 with 3 items gives room for 64 and a count of 3 after the loop.
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), Math.Max(capacity, list.Count))!;
                foreach (var item in list)
                {
                    listCopy.Add(CopyValue(item, map));
                }

                return listCopy;
        }

        var type = value.GetType();
        // The type argument is not known here, so the work is done by reflection instead of a
        // typed case.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(CallbackList<>))
        {
            return CopyGenericCallbackList(value, map);
        }

        // Plain data classes marked [Serializable] belong to their component and are copied with it.
        if (!type.IsValueType && Attribute.IsDefined(type, typeof(SerializableAttribute), inherit: false) && !typeof(DataAsset).IsAssignableFrom(type))
        {
            // An object reached by two paths is copied once, and both copied fields share that
            // copy.
            if (map.TryGetValue(value, out var seen))
            {
                return seen;
            }

            var clone = RuntimeHelpers.GetUninitializedObject(type);
            // Entered before its fields are copied, so a cycle ends: with A pointing to B and B
            // back to A, the second visit to A finds this entry.
            map[value] = clone;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in Fields(t))
                {
                    field.SetValue(clone, CopyValue(field.GetValue(value), map));
                }
            }

            return clone;
        }

        // Value types copy themselves; other references (data assets, shared services) are shared on purpose.
        return value;
    }

    private static object CopyGenericCallbackList(object source, Dictionary<object, object> map)
    {
        var type = source.GetType();
        // Snapshot here and Replace below are found by name as non-public members, so renaming
        // them or making them public breaks this at run time, not at build time.
        var snapshot = (Array)type.GetProperty("Snapshot", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(source)!;
        var copy = Activator.CreateInstance(type)!;
        // Built with the snapshot's exact element type, because Replace is invoked with it and an
        // array of plain Delegate would not fit.
        var remapped = Array.CreateInstance(snapshot.GetType().GetElementType()!, snapshot.Length);
        for (var i = 0; i < snapshot.Length; i++)
        {
            remapped.SetValue(RemapDelegate((Delegate)snapshot.GetValue(i)!, map), i);
        }

        // The brackets wrap the array as a single argument; passed bare, an array of delegates
        // converts to object[] and would be taken as the argument list.
        type.GetMethod("Replace", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(copy, [remapped]);
        return copy;
    }

    private static Action[] RemapDelegates(Action[] source, Dictionary<object, object> map)
    {
        var result = new Action[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            // The cast holds because RemapDelegate returns a delegate of the same type as its
            // source.
            result[i] = (Action)RemapDelegate(source[i], map);
        }

        return result;
    }

    /// <summary>A callback bound to a component inside the tree is rebound to that component's copy.</summary>
    private static Delegate RemapDelegate(Delegate source, Dictionary<object, object> map)
    {
        // Static methods have no target, and a target outside the map has no copy to bind to, so
        // both keep the source delegate.
        if (source.Target is null || !map.TryGetValue(source.Target, out var newTarget))
        {
            return source;
        }

        // The method can be bound to the new target because a copy has the same runtime type as
        // its source.
        return Delegate.CreateDelegate(source.GetType(), newTarget, source.Method);
    }
}
