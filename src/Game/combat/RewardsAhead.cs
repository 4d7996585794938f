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
            if (carrier.F16 is null) continue;
            int reward = DamageManager.KillReward(carrier.F16.Name + "(Clone)");
            for (int i = Math.Max(0, carrier.i); i < carrier.Quantity; i++) Add(reward);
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

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
