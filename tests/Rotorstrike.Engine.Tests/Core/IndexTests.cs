/*
 * Runs one named change against a small scene and then asks every search the same question twice:
 * once of the engine and once of a list gathered by visiting the active objects in tree order. The
 * scene builder, the recording tickers and the change all share one `order` list, which is cleared
 * just before the last frame so that it holds that frame's Update calls alone. The change must be
 * followed by a full frame before anything is compared, because destroys and scene loads are
 * deferred. A second test watches how much storage a type's entries take while objects come and
 * go.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

/// <summary>
/// Tag and type searches and the per-phase call order, checked against a plain walk of the tree
/// after each kind of change the game makes.
/// </summary>
public class IndexTests
{
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Null until a test assigns it, so the template's tickers, and those of a fresh copy,
        /// record nothing at first.
        /// </summary>
        public List<string>? Order;
        protected override void Update() => Order?.Add(GameObject.Name);
    }

    /// <summary>
    /// Has no Update of its own, so it must turn up in searches for its type and for Behaviour but
    /// never in the recorded call order.
    /// </summary>
    private sealed class Quiet : Behaviour { }

    /// <summary>
    /// The callback returns true whether or not the object matched, so `pick` decides only what is
    /// listed and not how far the walk goes.
    /// </summary>
    private static List<string> Walked(GameInstance game, Func<GameObject, bool> pick)
    {
        var names = new List<string>();
        game.ForEachActive(0, (_, go) => { if (pick(go)) names.Add(go.Name); return true; });
        return names;
    }

    private static IEnumerable<string> Names(IEnumerable<GameObject> objects) => objects.Select(o => o.Name);
    private static IEnumerable<string> Names<T>(IEnumerable<T> components) where T : Component => components.Select(c => c.GameObject.Name);

    /// <summary>
    /// Each text must equal a case label in the test's switch. The switch has no default, so a
    /// misspelt name would change nothing and the test would still pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "spawn roots", "spawn under a parent", "reparent", "retag", "deactivate", "destroy", "destroy a component",
        "keep through loads", "add a component", "disable", "scene load",
        "reparent among siblings between searches", "spawn and remove between searches",
        "the last child leaves after a middle one",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Searches_and_update_order_match_a_walk_of_the_tree_after_a_change(string change)
    {
        var order = new List<string>();
        // Filled by Build when a scene loads; loading "b" runs Build again and replaces it.
        GameObject template = null!;
        using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        void Build(GameInstance g)
        {
            template = g.CreateTemplate("enemy");
            template.Tag = "Enemy";
            template.AddComponent<Ticker>();
            var child = g.CreateObject("gun", template.Transform);
            child.Tag = "Enemy";
            child.AddComponent<Ticker>();
            // Gives the roots e0, e1 and e2 with a gun below each. In tree order the Enemy objects
            // are e0, e0-gun, e1, e2, e2-gun, and e1-gun is the only Player, so the tag lists skip
            // an object in the middle.
            for (int i = 0; i < 3; i++)
            {
                var e = g.CreateObject($"e{i}");
                e.Tag = "Enemy";
                e.AddComponent<Ticker>().Order = order;
                var gun = g.CreateObject($"e{i}-gun", e.Transform);
                gun.Tag = i == 1 ? "Player" : "Enemy";
                gun.AddComponent<Ticker>().Order = order;
                gun.AddComponent<Quiet>();
            }
        }
        game.Scenes.Add("a", Build);
        game.Scenes.Add("b", Build);
        game.LoadSceneNow("a");
        game.RunFrame(TestScenes.Frame);

        // Find passes over inactive objects, so an object has to be looked up before it is
        // switched off.
        GameObject Named(string name) => game.Find(name)!;
        // Searches in between let anything the index keeps from one search to the next go stale.
        void Search()
        {
            game.FindWithTag("Enemy");
            game.FindGameObjectsWithTag("Enemy");
            game.FindObjectOfType<Ticker>();
            game.FindObjectsOfType<Behaviour>();
        }
        switch (change)
        {
            case "spawn roots":
                for (int i = 0; i < 3; i++) game.Instantiate(template).Name = $"s{i}";
                break;
            case "spawn under a parent":
                game.Instantiate(template, default, System.Numerics.Quaternion.Identity, Named("e0").Transform).Name = "s-under";
                // Tagged only after it has been placed, and without a ticker: the tag lists must
                // gain it while the ticker lists stay as they are.
                game.CreateObject("late", Named("e2").Transform).Tag = "Enemy";
                break;
            case "reparent":
                // The e2 family moves ahead of e1 in the walk and e1-gun becomes the last root:
                // e0, e0-gun, e2, e2-gun, e1, e1-gun.
                Named("e2").Transform.SetParent(Named("e0").Transform);
                Named("e1-gun").Transform.SetParent(null);
                break;
            case "retag": Named("e0").Tag = "Player"; Named("e1-gun").Tag = "Enemy"; break;
            case "deactivate": Named("e1").SetActive(false); break;
            case "destroy": game.Destroy(Named("e0")); game.Destroy(Named("e2-gun")); break;
            case "destroy a component": game.Destroy(Named("e1-gun").GetComponent<Ticker>()); break;
            case "keep through loads":
                game.DontDestroyOnLoad(Named("e0"));
                // Created after e0 was kept, yet the sibling check below expects scene roots to be
                // listed ahead of kept ones.
                game.Instantiate(template).Name = "after-kept";
                break;
            case "add a component": Named("e0-gun").AddComponent<Ticker>().Order = order; break;
            case "disable": Named("e2").GetComponent<Ticker>()!.Enabled = false; break;
            // The kept e1 survives beside the new e1 that "b" builds, so two objects share a name
            // and comparing names alone could not tell them apart.
            case "scene load": game.DontDestroyOnLoad(Named("e1")); game.Scenes.Load("b"); break;
            case "reparent among siblings between searches":
            {
                var e0 = Named("e0").Transform;
                var kids = new List<Transform>();
                for (int i = 0; i < 6; i++)
                {
                    var kid = game.CreateObject($"k{i}", e0);
                    kid.Tag = "Enemy";
                    kid.AddComponent<Ticker>().Order = order;
                    kids.Add(kid.Transform);
                }
                Search();
                kids[1].SetParent(Named("e2").Transform); // two leave the middle: later siblings move up
                kids[2].SetParent(Named("e2").Transform);
                Search();
                kids[2].SetParent(e0);                    // back at the end
                kids[4].SetParent(null);
                Search();
                e0.SetParent(Named("e2").Transform);      // the whole family moves behind e1
                kids[0].SetParent(kids[5]);
                Search();
                // No search follows this move, so the final comparison is the first to see it. By
                // now e2 holds e2-gun, k1 (with k4) and e0, and e0 holds e0-gun, k3, k5 (with k0)
                // and k2.
                kids[4].SetParent(kids[1]);
                break;
            }
            case "the last child leaves after a middle one":
            {
                // With k0 to k2 added, e0's children stand at places 0 to 3, e0-gun first. Once k0
                // and k2 have left, k1 must report place 1 instead of 2.
                var e0 = Named("e0").Transform;
                for (int i = 0; i < 3; i++) game.CreateObject($"k{i}", e0).Tag = "Enemy";
                Named("k0").Transform.SetParent(null); // the siblings' numbers go stale
                Named("k2").Transform.SetParent(Named("e2").Transform); // then the last one leaves
                break;
            }
            case "spawn and remove between searches":
                Search();
                game.Instantiate(template).Name = "s0";
                game.Instantiate(template, default, System.Numerics.Quaternion.Identity, Named("e1").Transform).Name = "s-under";
                Search();
                game.Destroy(Named("e0"));
                // Carries out the destroy now, so that the next search meets a list from which
                // e0's family has really gone.
                game.RunFrame(TestScenes.Frame);
                Search();
                game.Instantiate(template).Name = "s1";
                game.DontDestroyOnLoad(Named("e2"));
                Search();
                game.Instantiate(template).Name = "s2";
                break;
        }
        game.RunFrame(TestScenes.Frame); // removals and loads happen at the end of this frame
        // Copies of the template have no list yet; without this their updates would be missing
        // from `order`. The clear then drops what the earlier frames recorded.
        foreach (var t in game.FindObjectsOfType<Ticker>()) t.Order = order;
        order.Clear();
        game.RunFrame(TestScenes.Frame);

        foreach (var tag in new[] { "Enemy", "Player", "Untagged" })
        {
            // When no object has the tag the walk is empty, and the searches must then give empty
            // lists, null and a count of 0.
            var walked = Walked(game, go => go.Tag == tag);
            Assert.Equal(walked, Names(game.FindGameObjectsWithTag(tag)));
            var list = new List<GameObject>();
            game.FindGameObjectsWithTag(tag, list);
            Assert.Equal(walked, Names(list));
            Assert.Equal(walked.FirstOrDefault(), game.FindWithTag(tag)?.Name);
            Assert.Equal(walked.Count, game.CountWithTag(tag));
        }
        // One entry per enabled ticker, in hierarchy order: what the type searches and Update must give.
        var tickers = new List<Ticker>();
        // An object with two tickers counts twice: after "add a component" e0-gun appears two
        // times running, here and in `order`.
        game.ForEachActive(0, (_, go) => { tickers.AddRange(go.GetComponents<Ticker>().Where(t => t.Enabled)); return true; });
        Assert.Equal(tickers, game.FindObjectsOfType<Ticker>());
        Assert.Equal(tickers.FirstOrDefault(), game.FindObjectOfType<Ticker>());
        var list2 = new List<Ticker>();
        game.FindObjectsOfType(list2);
        Assert.Equal(tickers, list2);
        Assert.Equal(Walked(game, go => go.GetComponent<Quiet>() is not null), Names(game.FindObjectsOfType<Quiet>()));
        // A search by base class must hold the same components in the same order as the search by
        // their own type.
        Assert.Equal(game.FindObjectsOfType<Quiet>(), game.FindObjectsOfType<Behaviour>().OfType<Quiet>());
        Assert.Equal(Names(tickers), order);
        // Every object knows its place among its siblings; roots among the scene's or the kept ones.
        var roots = game.RootObjects.ToList();
        int scene = roots.Count(r => !r.Persistent);
        // Places are counted separately for the two groups: two scene roots and one kept root must
        // read 0, 1, 0.
        Assert.Equal(Enumerable.Range(0, scene).Concat(Enumerable.Range(0, roots.Count - scene)), roots.Select(r => r.Transform.SiblingIndex));
        game.ForEachActive(0, (_, go) =>
        {
            for (int i = 0; i < go.Transform.ChildCount; i++) Assert.Equal(i, go.Transform.GetChild(i).SiblingIndex);
            return true;
        });
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Removed_members_of_a_type_nobody_searches_for_do_not_pile_up()
    {
        using var game = TestScenes.Start(_ => { });
        var live = new Queue<GameObject>();
        for (int frame = 0; frame < 200; frame++)
        {
            // Over 200 frames this makes 1000 objects, of which the 20 newest stay alive.
            for (int k = 0; k < 5; k++) { var go = game.CreateObject("shot"); go.AddComponent<Quiet>(); live.Enqueue(go); }
            while (live.Count > 20) game.Destroy(live.Dequeue());
            game.RunFrame(TestScenes.Frame);
        }
        // Must be read before the first search for Quiet, which is on the next line, since the
        // point is that removed entries are cleared without one. The upper bound allows one dead
        // slot for each live object.
        Assert.InRange(game.Index.SlotsHeld(typeof(Quiet)), 20, 40);
        Assert.Equal(live, game.FindObjectsOfType<Quiet>().Select(q => q.GameObject));
    }
}
