/*
 * Checks which templates a scene load collects in `Scenes.Templates`, and that the load leaves
 * templates and scene unchanged. Both tests place templates in component fields inside a builder,
 * let `TestScenes.Start` load it, and read the results afterwards, because collecting and warming
 * belong to the load. The first compares the sorted names found with the expected ones; the second
 * looks at the template after the load and then compares it with a fresh copy.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

/// <summary>
/// The templates a scene can spawn are found through the fields its components hold, however
/// they hold them, and in turn through the templates' own fields; warming their copies at load
/// leaves the scene and the templates as they were.
/// </summary>
public class SceneTemplateTests
{
    [Serializable]
    public sealed class Wave
    {
        public GameObject? Fighter;
        public int Count;
    }

    /// <summary>
    /// Has no [Serializable], unlike Wave, yet a template held inside it must still be found.
    /// </summary>
    public struct Slot
    {
        public GameObject? Item;
        public float Weight; // a plain value beside the reference
    }

    private sealed class Holder : Behaviour
    {
        public GameObject? Direct;
        public GameObject?[] InArray = [];
        public List<GameObject> InList = new();
        public Transform? ThroughComponent;
        public Wave Wave = new();
        public Slot Slot;
        public GameObject? LiveObject;
        [NonSerialized] public GameObject? NotCopied;
    }

    private sealed class Shooter : Behaviour
    {
        public GameObject? Shell;
        public List<string> Names = new() { "kept" };
    }

    [Fact]
    public void Every_way_a_field_holds_a_template_is_followed_once_each_and_into_the_templates()
    {
        var names = new List<string>();
        using var game = TestScenes.Start(g =>
        {
            GameObject T(string name) => g.CreateTemplate(name);
            var shell = T("shell");
            var gun = T("gun");
            gun.AddComponent<Shooter>().Shell = shell;
            var withChild = T("with child");
            // The field below points at this child's Transform, so the search must climb to the
            // template's root to report "with child".
            var child = g.CreateObject("child", withChild.Transform);
            var hidden = g.CreateObject("hidden");
            // An inactive holder must be searched like an active one.
            hidden.SetActive(false);
            var h = hidden.AddComponent<Holder>();
            h.Direct = gun;
            // The null entry must be passed over, and gun, held by Direct as well, may appear just
            // once.
            h.InArray = [T("in array"), null, gun];
            h.InList.Add(T("in list"));
            h.ThroughComponent = child.Transform;
            h.Wave.Fighter = T("in serializable");
            h.Slot.Item = T("in struct");
            h.LiveObject = g.CreateObject("live");
            h.NotCopied = T("not copied");
        });
        names.AddRange(game.Scenes.Templates.Select(t => t.Name)); // as the load found them
        // The live object and the [NonSerialized] template are missing from the list, while shell,
        // held by gun's Shooter alone, is in it. Sorting drops the order of discovery, but a
        // duplicate would still fail.
        Assert.Equal(
            new[] { "gun", "in array", "in list", "in serializable", "in struct", "shell", "with child" },
            names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Warming_at_load_leaves_templates_and_scene_alone_and_copies_stay_faithful()
    {
        GameObject gun = null!, shell = null!;
        List<string> names = null!;
        using var game = TestScenes.Start(g =>
        {
            shell = g.CreateTemplate("shell");
            gun = g.CreateTemplate("gun");
            var shooter = gun.AddComponent<Shooter>();
            shooter.Shell = shell;
            // Makes the list differ from its initializer, so a copy showing one name would give
            // away that the contents were not copied.
            shooter.Names.Add("second");
            names = shooter.Names;
            g.CreateObject("holder").AddComponent<Holder>().Direct = gun;
        });
        // Neither the templates nor copies made for warming may show up as root objects.
        Assert.Equal("holder", Assert.Single(game.RootObjects).Name);
        var template = gun.GetComponent<Shooter>()!;
        Assert.Same(names, template.Names);
        Assert.Equal(new[] { "kept", "second" }, template.Names);
        Assert.Same(shell, template.Shell);

        var copy = game.Instantiate(gun, Vector3.Zero, Quaternion.Identity).GetComponent<Shooter>()!;
        Assert.Same(shell, copy.Shell);
        Assert.Equal(template.Names, copy.Names);
        Assert.NotSame(template.Names, copy.Names);
        Assert.Equal(2, game.RootObjects.Count());
    }
}
