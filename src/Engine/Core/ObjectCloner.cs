using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Rotorstrike.Engine;

/// <summary>
/// Copies an object hierarchy with its components and field values. References to objects inside
/// the original are remapped onto the copy, also inside structs, arrays and lists; outside objects
/// and assets (<see cref="ISharedByCopies"/>) are shared. Arrays and lists are copied, [Serializable]
/// classes are copied deeply; any other plain class instance stays the template's own: the copy
/// keeps what its field initializer made.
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

    /// <summary>Copies <paramref name="original"/>; <paramref name="keep"/>, when given, receives the pairing a pool needs to reset the copy later.</summary>
    public static GameObject Clone(GameInstance game, GameObject original, PooledCopy? keep = null)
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
            keep?.Capture(original, root, map, pairs);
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
        if (parent is null) MakeLive(copy);
        return copy;
    }

    private static void MakeLive(GameObject go)
    {
        go.BecomeLive();
        foreach (var c in go.Transform.ChildList) MakeLive(c.GameObject);
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        if (src is Behaviour sb && dst is Behaviour db) db.EnabledFlag = sb.EnabledFlag;
        CopierOf(src.GetType())(src, dst, map);
    }

    private static readonly ConditionalWeakTable<Type, object> s_warmed = new();

    /// <summary>
    /// Readies the copying of templates before their first copy: each component type's field
    /// copier is emitted and compiled on first use, milliseconds that would otherwise land in the
    /// frame of the first shot or the first fighter. The types are gathered here; a worker then
    /// copies one fresh instance of each onto another, instances that belong to no object and that
    /// no game sees. A copy that comes first simply builds the copier itself.
    /// </summary>
    public static void Warm(IReadOnlyList<GameObject> templates)
    {
        var types = new List<Type>();
        foreach (var t in templates) GatherTypes(t, types);
        if (types.Count == 0) return;
        Task.Run(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var type in types)
            {
                try
                {
                    var from = (Component)Activator.CreateInstance(type)!;
                    var to = (Component)Activator.CreateInstance(type)!;
                    CopyFields(from, to, map);
                }
                catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
                {
                    // Not made the way copies are made: its first copy will say so.
                }
                map.Clear();
            }
        });
    }

    private static void GatherTypes(GameObject go, List<Type> types)
    {
        foreach (var c in go.Components)
        {
            var type = c.GetType();
            if (c is Transform || c.Destroyed || s_warmed.TryGetValue(type, out _)) continue;
            s_warmed.AddOrUpdate(type, type);
            types.Add(type);
        }
        foreach (var child in go.Transform.ChildList) GatherTypes(child.GameObject, types);
    }

    private static FieldCopier CopierOf(Type type) => s_copiers.GetValue(type, static t =>
        RuntimeFeature.IsDynamicCodeCompiled ? EmitCopier(t) : ReflectionCopier(FieldsOf(t)));

    private static FieldCopier ReflectionCopier(FieldInfo[] fields) => (src, dst, map) =>
    {
        foreach (var f in fields) MapField(f, src, dst, map);
    };

    /// <summary>
    /// One field of <paramref name="source"/> mapped onto <paramref name="target"/>. A struct with
    /// references is mapped into the target's own value, whose plain class instances it keeps.
    /// </summary>
    internal static void MapField(FieldInfo f, object source, object target, Dictionary<object, object> map)
    {
        var ft = f.FieldType;
        object? value = f.GetValue(source);
        value = ft.IsValueType ? (HoldsReferences(ft) ? MapStruct(value!, f.GetValue(target), map) : value) : MapValue(value, map);
        if (!ReferenceEquals(value, KeepOwn)) f.SetValue(target, value);
    }

    /// <summary>What <see cref="MapValue"/> returns for a value the copy must not take over.</summary>
    internal static readonly object KeepOwn = new();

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
        var keepOwn = typeof(ObjectCloner).GetField(nameof(KeepOwn), BindingFlags.Static | BindingFlags.NonPublic)!;
        var mapped = il.DeclareLocal(typeof(object));
        foreach (var f in FieldsOf(type))
        {
            var ft = f.FieldType;
            if (ft.IsPointer || ft == typeof(string) || ft.IsValueType && !HoldsReferences(ft))
            {
                EmitCopyStraight(il, dst, src, f);
                continue;
            }
            if (ft.IsValueType)
            {
                // A struct with references: boxed, its fields mapped one by one.
                EmitMapStruct(il, dst, src, f, OpCodes.Ldarg_2);
                continue;
            }
            var skip = il.DefineLabel();
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, mapValue);
            il.Emit(OpCodes.Stloc, mapped);
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Ldsfld, keepOwn);
            il.Emit(OpCodes.Beq, skip);
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Castclass, ft);
            il.Emit(OpCodes.Stfld, f);
            il.MarkLabel(skip);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<FieldCopier>();
    }

    private static readonly MethodInfo s_mapStruct = typeof(ObjectCloner).GetMethod(nameof(MapStruct), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Emits <c>dst.f = from.f</c>.</summary>
    internal static void EmitCopyStraight(ILGenerator il, LocalBuilder dst, LocalBuilder from, FieldInfo f)
    {
        il.Emit(OpCodes.Ldloc, dst);
        il.Emit(OpCodes.Ldloc, from);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Stfld, f);
    }

    /// <summary>Emits <c>dst.f = MapStruct(src.f, dst.f, map)</c> for a struct field with references; <paramref name="loadMap"/> loads the map argument.</summary>
    internal static void EmitMapStruct(ILGenerator il, LocalBuilder dst, LocalBuilder src, FieldInfo f, OpCode loadMap)
    {
        var ft = f.FieldType;
        il.Emit(OpCodes.Ldloc, dst);
        il.Emit(OpCodes.Ldloc, src);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Box, ft);
        il.Emit(OpCodes.Ldloc, dst);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Box, ft);
        il.Emit(loadMap);
        il.Emit(OpCodes.Call, s_mapStruct);
        il.Emit(OpCodes.Unbox_Any, ft);
        il.Emit(OpCodes.Stfld, f);
    }

    /// <summary>Instance fields declared below the engine's base classes, without [NonSerialized] ones.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetValue(type, static t =>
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

    private static readonly ConditionalWeakTable<Type, StrongBox<bool>> s_holdsReferences = new();
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_copiedFields = new();

    /// <summary>A struct that holds (at any depth) something a copy must map: plain structs are copied as they are.</summary>
    internal static bool HoldsReferences(Type t) => s_holdsReferences.GetValue(t, static t => new StrongBox<bool>(HoldsReferences(t, 0))).Value;

    private static bool HoldsReferences(Type t, int depth)
    {
        if (!t.IsValueType) return t != typeof(string);
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || depth > 8) return false;
        foreach (var f in CopiedFieldsOf(t))
            if (f.FieldType != t && HoldsReferences(f.FieldType, depth + 1)) return true;
        return false;
    }

    /// <summary>Every instance field of a struct or [Serializable] class but the [NonSerialized] ones, found once per type.</summary>
    internal static FieldInfo[] CopiedFieldsOf(Type type) => s_copiedFields.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? x = t; x is not null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Maps the fields of a boxed struct. <paramref name="own"/> is the copy's value before the copy
    /// (its initializer's), whose plain class instances it keeps.
    /// </summary>
    internal static object MapStruct(object source, object? own, Dictionary<object, object> map)
    {
        var type = source.GetType();
        object result = own ?? Activator.CreateInstance(type)!;
        foreach (var f in CopiedFieldsOf(type)) MapField(f, source, result, map);
        return result;
    }

    /// <summary>A class of instances that belong to one owner: no engine object, asset, collection or [Serializable] class.</summary>
    internal static bool IsPlainClass(Type t) =>
        t.IsClass && t != typeof(string) && t != typeof(object) && !t.IsArray && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(ISharedByCopies).IsAssignableFrom(t)
        && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        && !t.IsDefined(typeof(SerializableAttribute), false);

    internal static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate d: return MapDelegate(d, map);
            case ISharedByCopies: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return HoldsReferences(type) ? MapStruct(value, null, map) : value;
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            if (IsPlainClass(element)) return KeepOwn;
            var copy = (Array)array.Clone();
            if (!element.IsValueType || HoldsReferences(element))
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = MapValue(array.GetValue(i), map);
                    copy.SetValue(ReferenceEquals(item, KeepOwn) ? null : item, i);
                }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return IsPlainClass(type.GetGenericArguments()[0]) ? KeepOwn : ListCopierOf(type)(value, map);
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (map.TryGetValue(value, out var done)) return done;
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var f in CopiedFieldsOf(type)) MapField(f, value, copy, map);
            return copy;
        }
        return IsPlainClass(type) ? KeepOwn : value;
    }

    private static readonly ConditionalWeakTable<Type, Func<object, Dictionary<object, object>, object>> s_listCopiers = new();

    private static Func<object, Dictionary<object, object>, object> ListCopierOf(Type listType) => s_listCopiers.GetValue(listType, static t =>
        typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, Dictionary<object, object>, object>>());

    /// <summary>A list of the same type and capacity, its items mapped like fields (plain values copied as they are).</summary>
    private static object CopyList<T>(object value, Dictionary<object, object> map)
    {
        var src = (List<T>)value;
        var copy = new List<T>(src.Capacity);
        if (typeof(T) == typeof(string) || typeof(T).IsValueType && !HoldsReferences(typeof(T))) copy.AddRange(src);
        else
            foreach (var item in src)
            {
                var mapped = MapValue(item, map);
                copy.Add(ReferenceEquals(mapped, KeepOwn) ? default! : (T)mapped!);
            }
        return copy;
    }

    internal static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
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
