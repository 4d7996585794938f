using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>The loading overlay: the first child of the object named "CanvasLoading", inactive until a load starts.</summary>
public static class LoadingOverlay
{
    public const string ObjectName = "CanvasLoading";

    /// <summary>Activates the overlay when the scene has one.</summary>
    public static void Show(GameInstance game)
    {
        var canvas = game.Find(ObjectName);
        if (canvas is null || canvas.Transform.ChildCount == 0) return;
        canvas.Transform.GetChild(0).GameObject.SetActive(true);
    }

    /// <summary>True while the overlay is showing.</summary>
    public static bool IsShowing(GameInstance game)
    {
        var canvas = game.Find(ObjectName);
        return canvas is not null && canvas.Transform.ChildCount > 0 && canvas.Transform.GetChild(0).GameObject.ActiveSelf;
    }
}

/// <summary>The click every button handler plays, only while the sound switch is on.</summary>
public static class ClickSound
{
    public static void Play(Component owner, AudioClip? click)
    {
        if (click is null || owner.Game.Store.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault) != 1) return;
        owner.Game.Audio.PlayClipAtPoint(click, Vector3.Zero);
    }
}

/// <summary>The dots after "Loading" of the splash and the loading overlay.</summary>
public static class LoadingDots
{
    /// <summary>"Loading" → "Loading." → … → "Loading...." → "Loading"; any other text stays.</summary>
    public static string Next(string text) => text switch
    {
        "Loading" => "Loading.",
        "Loading." => "Loading..",
        "Loading.." => "Loading...",
        "Loading..." => "Loading....",
        "Loading...." => "Loading",
        _ => text,
    };

    /// <summary>The whole number nearest to <paramref name="fraction"/> × 100, followed by "%".</summary>
    public static string Percent(float fraction) => Percentages.Text((int)MathF.Round(fraction * 100f, MidpointRounding.AwayFromZero), "%");
}

/// <summary>Texts of 0..100 followed by a suffix, made once.</summary>
internal static class Percentages
{
    private static readonly Dictionary<string, string[]> s_tables = new();

    public static string Text(int value, string suffix)
    {
        if (value < 0 || value > 100) return value.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        string[]? table;
        lock (s_tables)
        {
            if (!s_tables.TryGetValue(suffix, out table))
            {
                table = new string[101];
                for (int i = 0; i <= 100; i++) table[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
                s_tables[suffix] = table;
            }
        }
        return table[value];
    }
}

public static class GameObjectFlowExtensions
{
    /// <summary>Activates or deactivates the object when it (still) exists.</summary>
    public static void SetActiveIfAlive(this GameObject? obj, bool active)
    {
        if (obj.IsAlive()) obj.SetActive(active);
    }

    /// <summary>Active in the hierarchy and not removed.</summary>
    public static bool IsShown(this GameObject? obj) => obj.IsAlive() && obj.ActiveInHierarchy;
}
