/*
 * Parses the command line, then plays missions 1 to the chosen last one for each entry of the
 * scheme table and prints a Markdown table per entry. The entries run one after another with the
 * same seed, each in its own CampaignRun. A rejected option ends the program with code 2 before
 * any mission starts; otherwise it returns 0, whether missions were won or lost.
 */
using System.Globalization;
using Rotorstrike.Game.Tests;

// The scripted pilot plays the campaign from a fresh store in each control scheme; one row per mission.
var schemes = new List<(IPilotControls Controls, IHangarPlan Plan, PilotFactory Pilot, string PilotName)>
{
    (new TouchAreaControls(), new HavocAndUpgradesPlan(), MissionPilot.Make, "first pilot"),
    (new DesktopFlightControls(), new HavocAndUpgradesPlan(), MissionPilot.Make, "first pilot"),
    (new KitWeaponKeyControls(), new TigerThenHavocPlan(), DesktopPilot.Make, "second pilot"),
};
int last = 10, seed = 7, trace = 0;
for (int i = 0; i < args.Length; i++)
{
    // With "--last 12" the number parses but fails the range test; args[i] is by then "12", which
    // matches no later option, so the usage text is printed.
    if (args[i] == "--last" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n is >= 1 and <= 10) last = n;
    else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out int s)) seed = s;
    else if (args[i] == "--trace" && i + 1 < args.Length && int.TryParse(args[++i], out int m)) trace = m;
    else
    {
        Console.Error.WriteLine("usage: CampaignBench [--last N] [--seed N] [--trace M]   (missions 1..N, default 10; the game's random seed, default 7; log the pilot's view of mission M)");
        return 2;
    }
}

var inv = CultureInfo.InvariantCulture;
foreach (var (scheme, plan, pilot, pilotName) in schemes)
{
    var run = new CampaignRun(scheme, trace > 0 ? Console.WriteLine : null) { TraceMission = trace, Plan = plan, Pilot = pilot };
    // What Play returns is disposed at once; the table below needs only run.Results.
    run.Play(last, seed).Dispose();
    Console.WriteLine(string.Create(inv, $"{scheme.Name}, {plan.Name}, {pilotName}, seed {seed}"));
    Console.WriteLine("| mission | helicopter | result | game time to win (s) | armour lost | shells | missiles | gun kills | missile kills | targets |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
    foreach (var r in run.Results)
        Console.WriteLine(string.Create(inv, $"| {r.Mission} | {r.Helicopter} | {(r.Won ? "won" : "lost")} | {r.Seconds:F0} | {r.ArmourLost} | {r.Shells} | {r.Missiles} | {r.GunKills} | {r.MissileKills} | {r.Targets} |"));
    Console.WriteLine();
}
return 0;
