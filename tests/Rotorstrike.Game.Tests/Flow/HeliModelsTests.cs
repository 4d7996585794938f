/*
 * Pins the stored key names, prices and ownership rules of the helicopter models, and the lifetime
 * of the mission flags. The model tests query HeliModels directly, with a fresh MemoryStore where
 * ownership matters. The last test builds a GameInstance and runs one frame, because the flags are
 * static members of Pause that outlive a single game. That shared state is why the class joins the
 * ClassWideState collection and why the test resets the flags at both ends.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public class HeliModelsTests
{
    [Theory]
    [InlineData(1, "AppcheHP", "AppcheTopSpeed", "AppcheMissleCapacity", "Appachespeedupgrade", "Appachehealthupgrade", "Appachemisileupgrade")]
    [InlineData(2, "TigerHP", "TigerTopSpeed", "TigerMissleCapacity", "Tigerspeedupgrade", "Tigerhealthupgrade", "Tigermisileupgrade")]
    [InlineData(4, "HavocHP", "HavocTopSpeed", "HavocMissleCapacity", "Havocspeedupgrade", "Havochealthupgrade", "Havocmisileupgrade")]
    [InlineData(5, "Mi17HP", "Mi17TopSpeed", "Mi17MissleCapacity", "Mi17speedupgrade", "Mi17healthupgrade", "Mi17misileupgrade")]
    public void Stat_and_level_keys_keep_their_stored_spelling(int heliNum, string hp, string speed, string missiles, string speedLevel, string healthLevel, string missileLevel)
    {
        var m = HeliModels.ByIndex(heliNum)!;
        Assert.Equal([hp, speed, missiles, speedLevel, healthLevel, missileLevel],
            [m.HPKey, m.TopSpeedKey, m.MissleCapacityKey, m.SpeedUpgradeKey, m.HealthUpgradeKey, m.MissileUpgradeKey]);
    }

    [Fact]
    public void All_thirty_model_keys_are_distinct()
    {
        // Six keys for each of five models make 30. A key shared by two models would lower the
        // distinct count, while the ordinal comparison lets keys that differ only in case count as
        // different.
        var keys = HeliModels.All.SelectMany(m => new[] { m.HPKey, m.TopSpeedKey, m.MissleCapacityKey, m.SpeedUpgradeKey, m.HealthUpgradeKey, m.MissileUpgradeKey }).ToList();
        Assert.Equal(30, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Ownership_reads_the_key_and_the_mi17_is_always_owned()
    {
        var store = new MemoryStore();
        Assert.True(HeliModels.Mi17.IsOwned(store));
        Assert.False(HeliModels.Tiger.IsOwned(store));
        store.SetInt("tigerstat", 1);
        Assert.True(HeliModels.Tiger.IsOwned(store));
        store.SetInt("Havocstat", 2); // only 1 means owned
        Assert.False(HeliModels.Havoc.IsOwned(store));
        // The Mi17 comes last and has no ownership key, which fits its being owned in an empty
        // store.
        Assert.Equal(["Gunshipstat", "tigerstat", "Cobrastat", "Havocstat", null], HeliModels.All.Select(m => m.OwnershipKey));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void Out_of_range_indices_select_no_model(int heliNum) => Assert.Null(HeliModels.ByIndex(heliNum));

    [Fact]
    public void Showcase_names_are_compared_exactly()
    {
        Assert.Same(HeliModels.Havoc, HeliModels.ByShowcaseName("havoc"));
        Assert.Null(HeliModels.ByShowcaseName("Havoc"));
        Assert.Same(HeliModels.Mi17, HeliModels.ByShowcaseName("mi17showcase"));
        // Prices follow the order of All, so 6000 belongs to the Havoc and 0 to the Mi17.
        Assert.Equal([8000, 2000, 4000, 6000, 0], HeliModels.All.Select(m => m.Price));
    }

    [Fact]
    public void Mission_flags_start_false_and_a_new_missions_pause_clears_them_once()
    {
        Pause.ResetFlags();
        Pause.Gameover = true;
        Pause.p = true;
        using var game = new GameInstance();
        Pause? pause = null;
        game.Scenes.Add("m", g => pause = g.CreateObject("Plane").AddComponent<Pause>());
        game.LoadSceneNow("m");
        Assert.True(Pause.Gameover); // cleared when first enabled, at the start of the scene's first frame
        game.RunFrame(1 / 60.0);
        Assert.False(Pause.Gameover);
        Assert.False(Pause.p);
        Pause.MissionComplete = true;
        // Switching the component off and on enables it a second time. The flag set just before
        // must survive, so the clearing is tied to the first enabling.
        pause!.Enabled = false;
        pause.Enabled = true;
        Assert.True(Pause.MissionComplete);
        Pause.ResetFlags();
    }
}
