using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The build list. Positions are part of the game's rules: a mission's gun ammunition is 20 × its
/// build position, so the missions sit after the five menu scenes (mission 1 starts with 100 shells).
/// </summary>
public static class GameScenes
{
    public const string Splash = "splash";
    public const string MainMenu = "mainmenu";
    public const string Store = "storeScene2";
    public const string Upgrade = "upgradescene";
    public const string Missions = "Missions";

    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;

    /// <summary>Mission scene names, mission 1 first.</summary>
    public static readonly IReadOnlyList<string> MissionNames =
        ["GamePlay1", "GamePlay2", "GamePlay3", "GamePlay4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10"];

    /// <summary>Build position of mission 1; mission n is at this + n − 1.</summary>
    public const int FirstMissionIndex = 5;

    /// <summary>Scenes for development and demonstration, after the game's own.</summary>
    public const string TestRange = "TestRange";
    public const string Gallery = "Gallery";
    public const string KitDemo = "KitDemo";
    public const string Simulator = "Simulator";

    public static void Register(GameInstance game)
    {
        var scenes = game.Scenes;
        scenes.Add(Splash, SplashScene.Build);
        scenes.Add(MainMenu, MainMenuScene.Build);
        scenes.Add(Store, StoreScene.Build);
        scenes.Add(Upgrade, UpgradeScene.Build);
        scenes.Add(Missions, MissionsScene.Build);
        for (int i = 0; i < MissionNames.Count; i++)
            scenes.Add(MissionNames[i], MissionScenes.For(i + 1));
        scenes.Add(TestRange, TestRangeScene.Build);
        scenes.Add(Gallery, GalleryScene.Build);
        scenes.Add(KitDemo, KitDemoScene.Build);
        scenes.Add(Simulator, SimulatorScene.Build);
        GuiPictureWarmup.Install(game);
    }
}
