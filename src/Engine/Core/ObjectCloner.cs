using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rotorstrike.Engine;

/// <summary>
/// Copies an object hierarchy with its components and field values. References that point inside
/// the original are remapped onto the copy; everything else (textures, clips, outside objects) is
/// shared. Arrays and lists are copied; [Serializable] classes are copied deeply.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_fields = new();

    public static GameObject Clone(GameInstance game, GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(game, original, null, map, pairs);
        foreach (var (src, copy) in pairs) CopyFields(src, copy, map);
        foreach (var (src, copy) in pairs) copy.EngineCloned(src);
        return root;
    }

    private static GameObject CloneTree(GameInstance game, GameObject src, GameObject? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Built as a template so that no creation step runs before every field is in place.
        var copy = new GameObject(game, src.Name, template: true) { Tag = src.Tag, Layer = src.Layer };
        copy.SetActiveFlag(src.ActiveSelf);
        copy.Persistent = false;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(src.Transform);
        parent?.Transform.AttachChildRaw(copy.Transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.Destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentInstance(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var child in src.Transform.Children) CloneTree(game, child.GameObject, copy, map, pairs);
        if (parent is null) SetTemplate(copy, false);
        return copy;
    }

    private static void SetTemplate(GameObject go, bool value)
    {
        go.IsTemplate = value;
        foreach (var c in go.Transform.Children) SetTemplate(c.GameObject, value);
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        if (src is Behaviour sb && dst is Behaviour db) db.EnabledFlag = sb.EnabledFlag;
        foreach (var f in FieldsOf(src.GetType())) f.SetValue(dst, MapValue(f.GetValue(src), map));
    }

    /// <summary>Instance fields declared below the engine's base classes, without [NonSerialized] ones.</summary>
    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly && !f.FieldType.IsValueType && !IsCopyable(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsCopyable(Type t) => t == typeof(string) || t.IsValueType;

    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate d: return MapDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++) copy.SetValue(MapValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(MapValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.IsClass && !type.IsArray && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (map.TryGetValue(value, out var done)) return done;
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            for (Type? x = type; x is not null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false)) f.SetValue(copy, MapValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var mapped = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            mapped[i] = p.Target is not null && map.TryGetValue(p.Target, out var target)
                ? Delegate.CreateDelegate(p.GetType(), target, p.Method)
                : p;
        }
        return Delegate.Combine(mapped)!;
    }
}
