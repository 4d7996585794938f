using Rotorstrike.Game;

namespace Rotorstrike.Bench;

/// <summary>
/// What <c>--trace-spikes</c> can run besides the paired scenes: every mission as it opens (the
/// player hovering, unkillable, while the enemies attack) and every mission with the player holding
/// every trigger (shells, missiles, kills, wrecks falling, the store written on each kill), and
/// the menus. "missions", "missions firing" and "menus" name each group at once.
/// </summary>
internal static class SpikeLabels
{
    public const string AllMissions = "missions", AllMissionsFiring = "missions firing", AllMenus = "menus";

    public static readonly PairedScene[] Menus =
    [
        new("mainmenu", GameScenes.MainMenu),
        new("hangar", GameScenes.Store),
        new("upgrades", GameScenes.Upgrade),
        new("mission screen", GameScenes.Missions),
    ];

    public static readonly PairedScene[] Missions =
        GameScenes.MissionNames.Select(m => new PairedScene(m, m)).ToArray();

    public static readonly PairedScene[] MissionsFiring =
        GameScenes.MissionNames.Select(m => new PairedScene(m + " firing", m, Crowds.PlayerFiring)).ToArray();

    /// <summary>Every label, each once (the paired scenes first, in their order).</summary>
    public static readonly PairedScene[] All =
        PairedRun.Defaults.Concat(Menus).Concat(Missions).Concat(MissionsFiring).Concat(Crowds.Firing)
            .DistinctBy(p => p.Label, StringComparer.OrdinalIgnoreCase).ToArray();

    /// <summary>The scenes the labels name (group names expand), in the order given; none: the paired scenes.</summary>
    public static PairedScene[] Select(IReadOnlyList<string> labels)
    {
        if (labels.Count == 0) return PairedRun.Defaults;
        var chosen = new List<PairedScene>();
        foreach (var label in labels)
        {
            if (string.Equals(label, AllMissions, StringComparison.OrdinalIgnoreCase)) chosen.AddRange(Missions);
            else if (string.Equals(label, AllMissionsFiring, StringComparison.OrdinalIgnoreCase)) chosen.AddRange(MissionsFiring);
            else if (string.Equals(label, AllMenus, StringComparison.OrdinalIgnoreCase)) chosen.AddRange(Menus);
            else chosen.AddRange(All.Where(p => string.Equals(p.Label, label, StringComparison.OrdinalIgnoreCase)));
        }
        return chosen.DistinctBy(p => p.Label).ToArray();
    }

    public static string Known => $"{AllMissions}, {AllMissionsFiring}, {AllMenus}, " + string.Join(", ", All.Select(p => p.Label));
}
