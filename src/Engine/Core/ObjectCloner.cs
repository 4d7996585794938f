using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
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
    private static readonly ConditionalWeakTable<Type, FieldCopier> s_copiers = new();

    /// <summary>Copies the cloned fields of one component type onto another instance of it.</summary>
    private delegate void FieldCopier(Component source, Component destination, Dictionary<object, object> map);

    /// <summary>The lookup tables of one game's copies, kept between copies: spawning every few frames then reuses them.</summary>
    internal sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = new();
        public bool InUse;
    }

    private const int MaxKeptScratch = 4096;

    public static GameObject Clone(GameInstance game, GameObject original)
    {
        var scratch = game.ClonerScratch;
        if (scratch.InUse) scratch = new Scratch(); // a copy made from inside a copy
        scratch.InUse = true;
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        try
        {
            var root = CloneTree(game, original, null, map, pairs);
            foreach (var (src, copy) in pairs) CopyFields(src, copy, map);
            foreach (var (src, copy) in pairs) copy.EngineCloned(src);
            return root;
        }
        finally
        {
            // Cleared so that the copy keeps no template alive; a huge copy does not pin its tables.
            if (map.Count > MaxKeptScratch || pairs.Count > MaxKeptScratch) game.ClonerScratch = new Scratch();
            else
            {
                map.Clear();
                pairs.Clear();
                scratch.InUse = false;
            }
        }
    }

    private static GameObject CloneTree(GameInstance game, GameObject src, GameObject? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Built as a template so that no creation step runs before every field is in place.
        var copy = new GameObject(game, src.Name, template: true, componentCapacity: src.Components.Count) { Tag = src.Tag, Layer = src.Layer };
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
        CopierOf(src.GetType())(src, dst, map);
    }

    private static FieldCopier CopierOf(Type type) => s_copiers.GetValue(type, static t =>
        RuntimeFeature.IsDynamicCodeCompiled ? EmitCopier(t) : ReflectionCopier(FieldsOf(t)));

    private static FieldCopier ReflectionCopier(FieldInfo[] fields) => (src, dst, map) =>
    {
        foreach (var f in fields) f.SetValue(dst, MapValue(f.GetValue(src), map));
    };

    /// <summary>
    /// Straight field-to-field copies: plain values without boxing them (as reflection would, per
    /// field and per copy), references through <see cref="MapValue"/>.
    /// </summary>
    private static FieldCopier EmitCopier(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, typeof(void),
            [typeof(Component), typeof(Component), typeof(Dictionary<object, object>)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        var mapValue = typeof(ObjectCloner).GetMethod(nameof(MapValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (var f in FieldsOf(type))
        {
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            if (!IsCopyable(f.FieldType) && !f.FieldType.IsPointer)
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, mapValue);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<FieldCopier>();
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
            return ListCopierOf(type)(value, map);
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

    private static readonly ConditionalWeakTable<Type, Func<object, Dictionary<object, object>, object>> s_listCopiers = new();

    private static Func<object, Dictionary<object, object>, object> ListCopierOf(Type listType) => s_listCopiers.GetValue(listType, static t =>
        typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, Dictionary<object, object>, object>>());

    /// <summary>A list of the same type and capacity, its items mapped like fields (plain values copied as they are).</summary>
    private static object CopyList<T>(object value, Dictionary<object, object> map)
    {
        var src = (List<T>)value;
        var copy = new List<T>(src.Count);
        if (IsCopyable(typeof(T))) copy.AddRange(src);
        else foreach (var item in src) copy.Add((T)MapValue(item, map)!);
        return copy;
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
