using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// What the kills still possible in a scene can pay: the targets standing now and the fighters
/// its carriers have yet to release. The HUD prepares its cash, score and kill texts from it at
/// the start of a mission, so that no kill makes a new string.
/// </summary>
public readonly record struct RewardsAhead(long Total, int Step, int Kills)
{
    public static RewardsAhead In(GameInstance game)
    {
        long total = 0;
        int step = 0, kills = 0;
        foreach (var damage in game.FindObjectsOfType<DamageManager>())
            if (!damage.IsDead && !DamageManager.IsPlayerHelicopter(damage.GameObject.Name))
                Add(DamageManager.KillReward(damage.GameObject.Name));
        foreach (var carrier in game.FindObjectsOfType<jetsInstantiation>())
        {
            int coming = FightersToCome(carrier);
            if (coming == 0) continue;
            int reward = DamageManager.KillReward(carrier.F16!.Name + "(Clone)");
            for (int i = 0; i < coming; i++) Add(reward);
        }
        return new RewardsAhead(total, Math.Max(step, 1), kills);

        void Add(int reward)
        {
            kills++;
            if (reward <= 0) return;
            total += reward;
            step = Gcd(step, reward);
        }
    }

    /// <summary>The fighters the scene's carriers have yet to release.</summary>
    public static int FightersToCome(GameInstance game)
    {
        int coming = 0;
        foreach (var carrier in game.FindObjectsOfType<jetsInstantiation>()) coming += FightersToCome(carrier);
        return coming;
    }

    /// <summary>The fighters a carrier has yet to release: none without a fighter to release, none once past its quantity.</summary>
    public static int FightersToCome(jetsInstantiation carrier) =>
        carrier.F16 is null ? 0 : Math.Max(0, carrier.Quantity - Math.Max(0, carrier.i));

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
