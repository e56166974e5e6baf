using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Lapyard.Platform.Hosting;

namespace Lapyard.Platform.Scenes;

/// <summary>
/// Deep copy of an object tree. Each component is copied field by field; fields that point at
/// objects or components inside the copied tree point at their copies afterwards; lists and arrays
/// are copied (their elements remapped the same way) so two copies never share one; any other
/// reference (a shared material, a callback, a dictionary) is kept shared, so a component that
/// keeps such state of its own makes it in <see cref="Component.OnCreated"/>.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static GameObject Clone(GameWorld world, GameObject original, GameObject? parent, Vector3? position)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyTree(world, original, parent, map, copies, original.Name + "(Clone)");
        if (position is { } p) root.Transform.Position = p;
        foreach (var (src, copy) in copies) RemapFields(src, copy, map);
        return root;
    }

    static GameObject CopyTree(GameWorld world, GameObject src, GameObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> copies, string name)
    {
        var copy = new GameObject(world, name, parent, template: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) copy.SetActive(false);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.ResetForClone();
            map[c] = cc;
            copies.Add((c, cc));
        }
        // Components are attached after their object's copy exists so that the build batch creates them in order.
        foreach (var c in src.ComponentList)
            if (map.TryGetValue(c, out var cc)) copy.AddComponent((Component)cc);
        foreach (var child in src.ChildList)
            if (!child.IsDestroyed) CopyTree(world, child, copy, map, copies, child.Name);
        return copy;
    }

    static void RemapFields(Component src, Component copy, Dictionary<object, object> map)
    {
        Component? fresh = null;
        bool freshMade = false;
        foreach (var f in FieldsOf(src))
        {
            var value = f.GetValue(src);
            if (value == null) continue;
            object mapped;
            if (value is IList list && IsList(value) && !map.ContainsKey(value))
            {
                // The copy's own list is one its type's field initialiser makes: a fresh instance of the
                // component has it, and a natively compiled build can make the component where it cannot
                // make an arbitrary list type by name.
                if (!freshMade)
                {
                    fresh = NewLike(src);
                    freshMade = true;
                }
                mapped = CopyList(list, map, fresh == null ? null : f.GetValue(fresh) as IList);
            }
            else mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    static bool IsList(object value) => value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>The elements of <paramref name="list"/>, remapped, in <paramref name="empty"/> when it is an empty list of the same type, else in a new one.</summary>
    static IList CopyList(IList list, Dictionary<object, object> map, IList? empty)
    {
        var copy = empty != null && !ReferenceEquals(empty, list) && empty.GetType() == list.GetType() && empty.Count == 0 ? empty : NewListLike(list);
        foreach (var e in list) copy.Add(e == null ? null : MapValue(e, map));
        return copy;
    }

    /// <summary>A new instance of the component's own type, its fields as its initialisers set them; null where it has no parameterless constructor.</summary>
    static Component? NewLike(Component component)
    {
        try { return (Component?)Activator.CreateInstance(component.GetType()); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException) { return null; }
    }

    static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                var arrayCopy = (Array)array.Clone();
                for (int i = 0; i < arrayCopy.Length; i++)
                {
                    var e = arrayCopy.GetValue(i);
                    if (e != null) arrayCopy.SetValue(MapValue(e, map), i);
                }
                return arrayCopy;
            case Array valueArray:
                return valueArray.Clone();
            case IList list when IsList(value):
                return CopyList(list, map, null);
            default:
                return value;
        }
    }

    /// <summary>An empty list of the same element type as <paramref name="list"/>, a <c>List&lt;T&gt;</c>.</summary>
    // Every list a component holds was made by the game (mostly a field's "= new()"), so the list
    // type and its parameterless constructor are in the build: a trimmed or natively compiled build
    // makes it as well as a normal one.
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list type is one the game already constructs.")]
    static IList NewListLike(IList list) => (IList)Activator.CreateInstance(list.GetType())!;

    static FieldInfo[] FieldsOf(Component component)
    {
        var type = component.GetType();
        if (!fieldsByType.TryGetValue(type, out var fields)) fieldsByType[type] = fields = ReferenceFields(type);
        return fields;
    }

    // Walks up to Component: every class on the way derives from it and so carries its annotation,
    // which keeps each one's fields in a trimmed build; the trimmer cannot follow that through BaseType.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base class up to Component is annotated through Component.")]
    static FieldInfo[] ReferenceFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) fields.Add(f);
        return fields.ToArray();
    }
}
