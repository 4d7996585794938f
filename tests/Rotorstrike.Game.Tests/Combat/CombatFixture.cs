using System.Numerics;
using System.Reflection;
using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>Small scenes for the combat components: one builder, frames of a fixed length, and hand-made collisions.</summary>
internal static class CombatFixture
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>A game whose build list holds <paramref name="padding"/> empty scenes before the test scene.</summary>
    public static GameInstance Start(Action<GameInstance> build, MemoryStore? store = null, int padding = 0,
        RuntimePlatform platform = RuntimePlatform.Desktop, int width = 1280, int height = 720)
    {
        var game = new GameInstance(new GameOptions
        {
            Log = Log.Captured(), Store = store ?? new MemoryStore(), Platform = platform, ScreenWidth = width, ScreenHeight = height,
        });
        for (int i = 0; i < padding; i++) game.Scenes.Add("pad" + i, _ => { });
        game.Scenes.Add("test", g => build(g));
        game.LoadSceneNow("test");
        return game;
    }

    public static void Run(this GameInstance game, int frames, double dt = Frame)
    {
        for (int i = 0; i < frames; i++) game.RunFrame(dt);
    }

    /// <summary>Runs frames until game time reaches <paramref name="seconds"/>.</summary>
    public static void RunUntil(this GameInstance game, float seconds, double dt = Frame)
    {
        int guard = 0;
        while (game.Time.Time < seconds - 1e-5f && guard++ < 1_000_000) game.RunFrame(dt);
    }

    public static GameObject Object(this GameInstance game, string name, Vector3 position = default, string? tag = null, Transform? parent = null)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.Position = position;
        if (tag is not null) go.Tag = tag;
        return go;
    }

    /// <summary>A template outside the scene, tagged for counting its copies.</summary>
    public static GameObject Template(this GameInstance game, string name, string tag = "Untagged")
    {
        var t = game.CreateTemplate(name);
        t.Tag = tag;
        return t;
    }

    private static readonly MethodInfo s_enter = typeof(Behaviour).GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo s_exit = typeof(Behaviour).GetMethod("OnCollisionExit", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Delivers a collision with <paramref name="other"/> at <paramref name="point"/> to the behaviour, as the physics step would.</summary>
    public static void Collide(Behaviour behaviour, GameObject other, Vector3 point) => s_enter.Invoke(behaviour, [MakeCollision(other, point)]);

    public static void Separate(Behaviour behaviour, GameObject other) => s_exit.Invoke(behaviour, [MakeCollision(other, other.Transform.Position)]);

    private static Collision MakeCollision(GameObject other, Vector3 point)
    {
        var collider = other.GetComponent<Collider>() ?? other.AddComponent<BoxCollider>();
        return new Collision
        {
            GameObject = other,
            Collider = collider,
            Contacts = [new ContactPoint(point, MathUtil.Up, collider, collider)],
        };
    }

    public static int Count(this GameInstance game, string tag) => game.CountWithTag(tag);

    public static int CountNamed(this GameInstance game, string name)
    {
        int n = 0;
        game.ForEachActive(0, (_, go) => { if (go.Name == name) n++; return true; });
        return n;
    }

    /// <summary>Presses and releases the mouse in the middle of a GUI rectangle (top-left origin) over two frames.</summary>
    public static void ClickGui(this GameInstance game, Rect rect)
    {
        var c = rect.Center;
        game.Input.SetMousePositionFromTop(c.X, c.Y);
        game.Input.SetMouseButton(MouseButton.Left, true);
        game.RunFrame(Frame);
        game.Input.SetMouseButton(MouseButton.Left, false);
        game.RunFrame(Frame);
    }
}
