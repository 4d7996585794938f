using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// Every picture a scene's GUI code draws itself (not through a canvas), or puts on a canvas only
/// later, is announced when the scene is built, so the renderer has it uploaded before the frame
/// that first shows it: the touch areas, radar, markers, locks, weapon icons, the pause screen's
/// pictures and the armour bar's empty segments. Pictures the scene's canvases hold at load the
/// renderer finds itself.
/// </summary>
[Collection(ClassWideState.Name)]
public class GuiPictureWarmupTests : IDisposable
{
    private const double Dt = 1.0 / 60.0;

    public GuiPictureWarmupTests()
    {
        Pause.ResetFlags();
        AccelerometerCalibrator.ResetCalibration();
    }

    public void Dispose() => Pause.ResetFlags();

    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var mission in GameScenes.MissionNames) data.Add(mission, ControlScheme.TouchAreas);
        foreach (var scene in (string[])["GamePlay1", "Level10", GameScenes.TestRange, GameScenes.KitDemo]) data.Add(scene, ControlScheme.DesktopFlight);
        foreach (var menu in (string[])[GameScenes.MainMenu, GameScenes.Store, GameScenes.Upgrade, GameScenes.Missions]) data.Add(menu, ControlScheme.TouchAreas);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void What_the_gui_and_canvases_show_later_in_a_fight_and_its_pause_was_announced_at_load(string scene, int scheme)
    {
        var store = new MemoryStore();
        store.SetInt(ControlScheme.StoreKey, scheme);
        using var game = new GameInstance(new GameOptions { Log = new Log(), Store = store, Seed = 3 });
        GameScenes.Register(game);
        game.LoadSceneNow(scene);
        var announced = new HashSet<Texture>();
        // What the renderer gets ready when a scene loads (Escape may leave a menu for another).
        void Loaded()
        {
            announced.UnionWith(game.Gui.PicturesAhead);
            foreach (var root in game.RootObjects.Concat(game.Scenes.Templates))
                foreach (var image in root.GetComponentsInChildren<UiImage>(includeInactive: true))
                    if ((image.Sprite?.Texture ?? image.Texture) is { } held) announced.Add(held);
        }
        Loaded();
        foreach (var style in game.Gui.Skin.CustomStyles.Concat([game.Gui.Skin.Label, game.Gui.Skin.Button, game.Gui.Skin.Box]))
            foreach (var background in (Texture?[])[style.Background, style.ActiveBackground])
                if (background is not null) announced.Add(background);

        var unannounced = new Dictionary<Texture, int>(); // picture → first frame it was drawn
        void Check(IEnumerable<Texture?> shown)
        {
            foreach (var picture in shown)
                if (picture is not null && !announced.Contains(picture)) unannounced.TryAdd(picture, game.Time.FrameCount);
        }
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                int loads = game.Scenes.LoadCount;
                game.RunFrame(Dt);
                // The GUI drew this frame's scene; the canvases are the next frame's (a load ends the frame).
                Check(game.Gui.DrawList.SelectMany(cmd => (Texture?[])[cmd.Texture, cmd.Background]));
                if (game.Scenes.LoadCount != loads) Loaded();
                Check(game.FindObjectsOfType<UiImage>().Where(i => i.GameObject.ActiveInHierarchy).Select(i => i.Sprite?.Texture ?? i.Texture));
            }
        }

        Frames(1);
        game.FindObjectOfType<MissionBriefing>()?.Dismiss();
        var player = game.FindObjectsOfType<DamageManager>().FirstOrDefault(d => d.CompareTag("Player"));
        int armour = player?.HP ?? 0;
        if (player is not null) player.HP = int.MaxValue / 2;
        Combat.MissionStart.HoldEveryTrigger(game);
        Frames(240);
        // Half the armour gone: the bar shows empty segments.
        if (player is not null) player.HP = armour / 2;
        Frames(60);
        if (player is not null) player.HP = int.MaxValue / 2;
        game.Input.SetKey(Key.Escape, true);
        Frames(1);
        game.Input.SetKey(Key.Escape, false);
        Frames(30);

        Assert.Empty(game.Errors);
        Assert.True(unannounced.Count == 0, $"{scene}: shown but neither announced nor on a canvas at load: {string.Join(", ", unannounced.Select(p => $"{p.Key.Name} ({p.Key.Width}x{p.Key.Height}) at frame {p.Value}"))}");
    }
}
