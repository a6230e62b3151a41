/*
 * Duplicates a live object tree in two passes. CopyInto walks the original depth first, building a
 * hidden twin of each object and recording every original part with its counterpart in one map.
 * Only when that map is complete does Remap redirect the copied fields, because a component may
 * refer to a part that is copied later. The root is activated last, so no copy wakes up while its
 * fields still point into the original.
 */
using System.Collections;
using System.Reflection;

namespace Glimmerpop.Platform;

/// <summary>
/// Copies an object with its subtree and components. Fields of the copied components that point
/// at parts of the original subtree (objects, transforms, components, or lists of them) are
/// pointed at the matching parts of the copy; lists are copied, everything else is shared.
/// </summary>
internal static class Cloning
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        // Keys are compared by identity, so a field value that merely equals a part by its own
        // Equals is not mistaken for it.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = GameObject.CreateHidden(original.name, parent);
        CopyInto(original, root, map, copies);
        foreach (var copy in copies) Remap(copy, map);
        root.SetActive(original.activeSelf);
        return root;
    }

    static void CopyInto(GameObject from, GameObject to, Dictionary<object, object> map, List<Component> copies)
    {
        map[from] = to;
        map[from.transform] = to.transform;
        to.tag = from.tag;
        to.transform.localPosition = from.transform.localPosition;
        to.transform.localRotation = from.transform.localRotation;
        to.transform.localScale = from.transform.localScale;
        to.transform.layoutScale = from.transform.layoutScale;
        to.transform.anchor = from.transform.anchor;
        foreach (var c in from.Components)
        {
            var copy = (Component)MemberwiseCopy(c);
            // The memberwise copy still carries the original's gameObject and Awoken state;
            // clearing them must come before the copy joins its new object.
            copy.ResetForClone();
            to.AddComponentSilently(copy);
            map[c] = copy;
            copies.Add(copy);
        }
        foreach (var child in from.transform.children)
        {
            var childCopy = GameObject.CreateHidden(child.gameObject.name, to.transform);
            CopyInto(child.gameObject, childCopy, map, copies);
            // The root is still hidden here, so this only restores the child's own flag.
            if (child.gameObject.activeSelf) childCopy.SetActive(true);
        }
    }

    // Called directly rather than through MethodInfo.Invoke: every new piece is a copy.
    static readonly Func<object, object> MemberwiseCopy = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            if (map.TryGetValue(value, out var mapped)) field.SetValue(copy, mapped);
            else if (value is IList list && value.GetType().IsGenericType && !field.FieldType.IsArray)
            {
                // Items outside the copied subtree are kept as they are, so with part a copied as
                // b, the list [a, null, x] becomes [b, null, x].
                var fresh = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) fresh.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(copy, fresh);
            }
            else if (value is Array array && array.Rank == 1 && !field.FieldType.GetElementType()!.IsValueType)
            {
                // Arrays of value types, such as float[], do not get here and stay shared with the
                // original.
                var fresh = (Array)array.Clone();
                for (int i = 0; i < fresh.Length; i++)
                    if (fresh.GetValue(i) is { } item && map.TryGetValue(item, out var m)) fresh.SetValue(m, i);
                field.SetValue(copy, fresh);
            }
        }
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read separately. Stopping at Component leaves its own fields alone, and
            // value-type fields were already duplicated by the memberwise copy.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsValueType));
            return FieldCache[type] = fields.ToArray();
        }
    }
}
