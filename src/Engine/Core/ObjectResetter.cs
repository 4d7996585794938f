using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Rotorstrike.Engine;

/// <summary>
/// Marks a [NonSerialized] field that keeps its value when a pooled copy is reused: caches that
/// belong to the instance (a material it made for itself, a physics body parked with it).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;

/// <summary>
/// Puts a reused copy's components back into the state a fresh copy of the template would have,
/// in place: copied fields as <see cref="ObjectCloner"/> copies them, but into the copy's own
/// arrays and lists; [NonSerialized] fields back to what a new instance starts with (values as its
/// initializer sets them, its own collections emptied).
/// </summary>
internal static class ObjectResetter
{
    private delegate void Resetter(Component template, Component target, Component pristine, Dictionary<object, object> map);

    private static readonly ConditionalWeakTable<Type, Resetter> s_resetters = new();
    private static readonly ConditionalWeakTable<Type, Component> s_pristine = new();
    private static readonly ConditionalWeakTable<Type, Func<object, object?, Dictionary<object, object>, object>> s_listResetters = new();

    public static void Reset(Component template, Component target, Dictionary<object, object> map)
    {
        var type = target.GetType();
        ResetterOf(type)(template, target, PristineOf(type), map);
    }

    /// <summary>
    /// Builds the resetters of every component type in <paramref name="template"/> now (when it gets
    /// a pool), not at its first reuse, and runs each once onto a fresh instance that belongs to no
    /// object: the first run of emitted code compiles it, a kilobyte or two that would otherwise land
    /// in the frame of the first take.
    /// </summary>
    public static void Prepare(GameObject template)
    {
        foreach (var c in template.Components)
        {
            if (c is Transform) continue;
            var type = c.GetType();
            var reset = ResetterOf(type);
            var pristine = PristineOf(type);
            if (s_run.TryAdd(type, pristine))
                reset(pristine, (Component)Activator.CreateInstance(type)!, pristine, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        }
        foreach (var child in template.Transform.ChildList) Prepare(child.GameObject);
    }

    private static readonly ConditionalWeakTable<Type, Component> s_run = new();

    /// <summary>A never-attached instance of the type: what its field initializers make.</summary>
    private static Component PristineOf(Type type) => s_pristine.GetValue(type, static t => (Component)Activator.CreateInstance(t)!);

    private static Resetter ResetterOf(Type type) => s_resetters.GetValue(type, static t =>
        RuntimeFeature.IsDynamicCodeCompiled ? Emit(t) : Reflected(t));

    private static Resetter Reflected(Type type)
    {
        var copied = ObjectCloner.FieldsOf(type);
        var runtime = RuntimeFieldsOf(type);
        return (template, target, pristine, map) =>
        {
            foreach (var f in copied)
            {
                var ft = f.FieldType;
                if (ft.IsValueType) { ObjectCloner.MapField(f, template, target, map); continue; }
                var value = ResetValue(f.GetValue(template), f.GetValue(target), map);
                if (!ReferenceEquals(value, ObjectCloner.KeepOwn)) f.SetValue(target, value);
            }
            foreach (var f in runtime)
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) { f.SetValue(target, f.GetValue(pristine)); continue; }
                var value = ResetRuntime(f.GetValue(target), f.GetValue(pristine));
                if (!f.IsInitOnly) f.SetValue(target, value);
            }
        };
    }

    /// <summary>[NonSerialized] instance fields declared below the engine's base classes, but those kept on reuse.</summary>
    private static List<FieldInfo> RuntimeFieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        for (Type? x = type; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsDefined(typeof(KeptOnReuseAttribute), false)) list.Add(f);
        return list;
    }

    private static Resetter Emit(Type type)
    {
        var method = new DynamicMethod("Reset" + type.Name, typeof(void),
            [typeof(Component), typeof(Component), typeof(Component), typeof(Dictionary<object, object>)], typeof(ObjectResetter).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        var fresh = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, dst);
        il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, fresh);
        var resetValue = typeof(ObjectResetter).GetMethod(nameof(ResetValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        var resetRuntime = typeof(ObjectResetter).GetMethod(nameof(ResetRuntime), BindingFlags.Static | BindingFlags.NonPublic)!;
        var keepOwn = typeof(ObjectCloner).GetField(nameof(ObjectCloner.KeepOwn), BindingFlags.Static | BindingFlags.NonPublic)!;
        var mapped = il.DeclareLocal(typeof(object));

        foreach (var f in ObjectCloner.FieldsOf(type))
        {
            var ft = f.FieldType;
            if (ft.IsPointer || ft == typeof(string) || ft.IsValueType && !ObjectCloner.HoldsReferences(ft))
            {
                ObjectCloner.EmitCopyStraight(il, dst, src, f);
                continue;
            }
            if (ft.IsValueType)
            {
                // A struct with references: mapped as a copy maps it (boxed; rare in spawned objects).
                ObjectCloner.EmitMapStruct(il, dst, src, f, OpCodes.Ldarg_3);
                continue;
            }
            var skip = il.DefineLabel();
            il.Emit(OpCodes.Ldloc, src); il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldloc, dst); il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_3);
            il.Emit(OpCodes.Call, resetValue);
            il.Emit(OpCodes.Stloc, mapped);
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Ldsfld, keepOwn);
            il.Emit(OpCodes.Beq, skip);
            if (!f.IsInitOnly)
            {
                il.Emit(OpCodes.Ldloc, dst);
                il.Emit(OpCodes.Ldloc, mapped);
                il.Emit(OpCodes.Castclass, ft);
                il.Emit(OpCodes.Stfld, f);
            }
            il.MarkLabel(skip);
        }

        foreach (var f in RuntimeFieldsOf(type))
        {
            var ft = f.FieldType;
            if (ft.IsValueType || ft.IsPointer || ft == typeof(string))
            {
                ObjectCloner.EmitCopyStraight(il, dst, fresh, f);
                continue;
            }
            il.Emit(OpCodes.Ldloc, dst); il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldloc, fresh); il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Call, resetRuntime);
            if (f.IsInitOnly) { il.Emit(OpCodes.Pop); continue; }
            il.Emit(OpCodes.Stloc, mapped);
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, mapped);
            il.Emit(OpCodes.Castclass, ft);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Resetter>();
    }

    /// <summary>
    /// A copied reference field: <paramref name="value"/> is the template's, <paramref name="own"/>
    /// the copy's current one, refilled in place where it can be (arrays of the same length, lists).
    /// </summary>
    internal static object? ResetValue(object? value, object? own, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate d:
                return d.HasSingleTarget && (d.Target is null || !map.ContainsKey(d.Target)) ? d : ObjectCloner.MapDelegate(d, map);
            case ISharedByCopies: return value;
        }
        var kind = KindOf(value.GetType());
        switch (kind.Shape)
        {
            case Shape.Array:
            {
                var array = (Array)value;
                if (kind.ItemsPlain) return ObjectCloner.KeepOwn;
                if (own is not Array mine || mine.GetType() != array.GetType() || mine.Length != array.Length || ReferenceEquals(mine, array))
                    return ObjectCloner.MapValue(value, map);
                if (kind.ItemsStraight) Array.Copy(array, mine, array.Length);
                else
                    for (int i = 0; i < array.Length; i++)
                    {
                        var item = ObjectCloner.MapValue(array.GetValue(i), map);
                        mine.SetValue(ReferenceEquals(item, ObjectCloner.KeepOwn) ? null : item, i);
                    }
                return mine;
            }
            case Shape.List:
                return kind.ItemsPlain ? ObjectCloner.KeepOwn : kind.ListResetter!(value, own, map);
            case Shape.Serializable:
                if (own is null || own.GetType() != value.GetType() || ReferenceEquals(own, value)) return ObjectCloner.MapValue(value, map);
                foreach (var f in ObjectCloner.CopiedFieldsOf(value.GetType())) ObjectCloner.MapField(f, value, own, map);
                return own;
            case Shape.Plain: return ObjectCloner.KeepOwn;
            default: return value;
        }
    }

    private enum Shape { Other, Array, List, Serializable, Plain }

    /// <summary>How a reset treats values of one type; worked out once (reflection allocates).</summary>
    private sealed class Kind
    {
        public Shape Shape;
        /// <summary>Array or list items are plain class instances: the copy keeps its own collection.</summary>
        public bool ItemsPlain;
        /// <summary>Array items are copied as they are (no references to map).</summary>
        public bool ItemsStraight;
        public Func<object, object?, Dictionary<object, object>, object>? ListResetter;
    }

    private static readonly ConditionalWeakTable<Type, Kind> s_kinds = new();

    private static Kind KindOf(Type type) => s_kinds.GetValue(type, static t =>
    {
        var kind = new Kind();
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            kind.Shape = Shape.Array;
            kind.ItemsPlain = ObjectCloner.IsPlainClass(element);
            kind.ItemsStraight = element == typeof(string) || element.IsValueType && !ObjectCloner.HoldsReferences(element);
        }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            kind.Shape = Shape.List;
            kind.ItemsPlain = ObjectCloner.IsPlainClass(t.GetGenericArguments()[0]);
            kind.ListResetter = ListResetterOf(t);
        }
        else if (t.IsDefined(typeof(SerializableAttribute), false) && t.IsClass) kind.Shape = Shape.Serializable;
        else if (ObjectCloner.IsPlainClass(t)) kind.Shape = Shape.Plain;
        return kind;
    });

    /// <summary>
    /// A [NonSerialized] reference field: null where a new instance has none; otherwise the copy's
    /// own instance, a collection emptied (an array refilled from the new instance's).
    /// </summary>
    internal static object? ResetRuntime(object? own, object? pristine)
    {
        if (pristine is null) return null;
        switch (own)
        {
            case Array a when pristine is Array p && p.Length == a.Length && a.GetType() == p.GetType(): Array.Copy(p, a, a.Length); break;
            case Array a: Array.Clear(a); break;
            case IList list: list.Clear(); break;
            case IDictionary dictionary: dictionary.Clear(); break;
        }
        return own;
    }

    private static Func<object, object?, Dictionary<object, object>, object> ListResetterOf(Type listType) => s_listResetters.GetValue(listType, static t =>
        typeof(ObjectResetter).GetMethod(nameof(ResetList), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, object?, Dictionary<object, object>, object>>());

    private static object ResetList<T>(object value, object? own, Dictionary<object, object> map)
    {
        var src = (List<T>)value;
        if (own is not List<T> mine || ReferenceEquals(mine, src)) return ObjectCloner.MapValue(value, map)!;
        mine.Clear();
        if (typeof(T) == typeof(string) || typeof(T).IsValueType && !ObjectCloner.HoldsReferences(typeof(T))) mine.AddRange(src);
        else
            foreach (var item in src)
            {
                var mapped = ObjectCloner.MapValue(item, map);
                mine.Add(ReferenceEquals(mapped, ObjectCloner.KeepOwn) ? default! : (T)mapped!);
            }
        return mine;
    }
}
