// Room in Jitter2's own bookkeeping that fills only as far as a world has ever needed it. Two parts
// grew for good while a world of few bodies kept meeting new highs long after its fight settled
// (rounds flown as bodies used to push them high early): the arbiters' dictionary, split into
// shards that each start empty and grow on their own, and the queries of the continuous collision
// pass, one made for each fast shape beyond the most ever swept in one step. Both get room whenever
// the arbiter pool is topped up. The fields are Jitter's own (pinned version); a rename fails at the
// first step of every physics test.
using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Rotorstrike.Engine;

internal static class JitterRoom
{
    /// <summary>Fast shapes swept in one step that need no new query.</summary>
    public const int CcdShapes = 32;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo s_arbiters = Field(typeof(World), "arbiters");
    private static readonly FieldInfo s_ccdQueries = Field(typeof(World), "ccdQueries");
    private static readonly Type s_ccdQuery = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic)
        ?? throw new MissingMemberException(nameof(World), "CcdQuery");
    private static FieldInfo? s_shards;

    /// <summary>Room in every arbiter shard for its share of <paramref name="arbiters"/>, twice over and a few; queries for <see cref="CcdShapes"/> fast shapes.</summary>
    public static void Reserve(World world, int arbiters)
    {
        var sharded = s_arbiters.GetValue(world)!;
        s_shards ??= Field(sharded.GetType(), "dictionaries");
        var shards = (Dictionary<ArbiterKey, Arbiter>[])s_shards.GetValue(sharded)!;
        int each = 8 + 2 * arbiters / Math.Max(1, shards.Length);
        foreach (var shard in shards) shard.EnsureCapacity(each);

        var queries = (IList)s_ccdQueries.GetValue(world)!;
        while (queries.Count < CcdShapes) queries.Add(Activator.CreateInstance(s_ccdQuery, Private | BindingFlags.Public, null, [world], null));
    }

    private static FieldInfo Field(Type type, string name) => type.GetField(name, Private) ?? throw new MissingFieldException(type.Name, name);
}
