using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rotorstrike.Engine;

/// <summary>
/// The templates a scene can spawn: every template that a component of the scene (shown or not)
/// refers to in a field — directly, through one of its components, in an array or list, or inside
/// a [Serializable] class or struct — and, in turn, every template those refer to (a fighter's
/// shells, a shell's impact flash). A scene load warms them; the renderer uploads their meshes.
/// </summary>
internal static class SceneTemplates
{
    private const int MaxNesting = 4;

    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_fields = new();

    public static void Find(GameInstance game, List<GameObject> into)
    {
        into.Clear();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<GameObject>();
        foreach (var root in game.SceneRootList) pending.Push(root);
        foreach (var root in game.PersistentRootList) pending.Push(root);
        while (pending.Count > 0)
        {
            var go = pending.Pop();
            foreach (var c in go.Components)
                foreach (var f in FieldsOf(c.GetType())) Visit(f.GetValue(c), 0, seen, pending, into);
            foreach (var child in go.Transform.ChildList) pending.Push(child.GameObject);
        }
    }

    private static void Visit(object? value, int depth, HashSet<object> seen, Stack<GameObject> pending, List<GameObject> into)
    {
        switch (value)
        {
            case null or string: return;
            case GameObject go: Template(go, seen, pending, into); return;
            case Component c: if (c.GameObjectOrNull is { } owner) Template(owner, seen, pending, into); return;
            case EngineObject or Delegate or ISharedByCopies: return;
        }
        if (depth >= MaxNesting) return;
        var type = value.GetType();
        if (value is IList list && (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (!MayHold(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0])) return;
            foreach (var item in list) Visit(item, depth + 1, seen, pending, into);
            return;
        }
        if (!IsData(type) || !type.IsValueType && !seen.Add(value)) return;
        foreach (var f in FieldsOf(type)) Visit(f.GetValue(value), depth + 1, seen, pending, into);
    }

    /// <summary>A template found through a reference to it or to one of its children: its whole tree, once.</summary>
    private static void Template(GameObject go, HashSet<object> seen, Stack<GameObject> pending, List<GameObject> into)
    {
        if (!go.IsTemplate || go.Removed) return;
        var top = go.Transform;
        while (top.Parent is { } up) top = up;
        if (!seen.Add(top.GameObject)) return;
        into.Add(top.GameObject);
        pending.Push(top.GameObject);
    }

    /// <summary>Plain data the game's authors fill in: [Serializable] classes and structs that may hold references.</summary>
    private static bool IsData(Type t) =>
        t.IsValueType ? !t.IsPrimitive && !t.IsEnum && !t.IsPointer && MayHold(t) : t.IsDefined(typeof(SerializableAttribute), false);

    private static bool MayHold(Type t) =>
        !(t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t.IsValueType && FieldsOf(t).Length == 0);

    /// <summary>Instance fields that may lead to an object: not [NonSerialized], not plain values.</summary>
    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? x = t; x is not null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject)
             && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || ft.IsPrimitive || ft.IsEnum || ft.IsPointer || ft == typeof(string)) continue;
                if (ft.IsValueType && ft != t && !ft.IsGenericType && ft.Namespace is { } ns && ns.StartsWith("System", StringComparison.Ordinal)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });
}
