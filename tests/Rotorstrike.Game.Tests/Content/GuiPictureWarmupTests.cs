using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// Every picture a scene's GUI code draws itself (not through a canvas) is announced when the
/// scene is built, so the renderer has it uploaded before the frame that first shows it: the
/// touch areas, radar, markers, locks, weapon icons and the pause screen's pictures.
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
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void What_the_gui_draws_in_a_fight_and_its_pause_was_announced_at_load(string scene, int scheme)
    {
        var store = new MemoryStore();
        store.SetInt(ControlScheme.StoreKey, scheme);
        using var game = new GameInstance(new GameOptions { Log = new Log(), Store = store, Seed = 3 });
        GameScenes.Register(game);
        game.LoadSceneNow(scene);
        var announced = new HashSet<Texture>(game.Gui.PicturesAhead);
        foreach (var style in game.Gui.Skin.CustomStyles.Concat([game.Gui.Skin.Label, game.Gui.Skin.Button, game.Gui.Skin.Box]))
            foreach (var background in (Texture?[])[style.Background, style.ActiveBackground])
                if (background is not null) announced.Add(background);

        var unannounced = new Dictionary<Texture, int>(); // picture → first frame it was drawn
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                game.RunFrame(Dt);
                foreach (var cmd in game.Gui.DrawList)
                    foreach (var picture in (Texture?[])[cmd.Texture, cmd.Background])
                        if (picture is not null && !announced.Contains(picture)) unannounced.TryAdd(picture, game.Time.FrameCount);
            }
        }

        Frames(1);
        game.FindObjectOfType<MissionBriefing>()?.Dismiss();
        foreach (var damage in game.FindObjectsOfType<DamageManager>())
            if (damage.CompareTag("Player")) damage.HP = int.MaxValue / 2;
        game.Input.SetKey(Key.Space, true);
        foreach (var gun in game.FindObjectsOfType<FireControllerBullet>()) gun.fire1On();
        foreach (var asm in game.FindObjectsOfType<FireControllerASM>()) { asm.fire2On(); asm.fire3On(); }
        Frames(300);
        game.Input.SetKey(Key.Escape, true);
        Frames(1);
        game.Input.SetKey(Key.Escape, false);
        Frames(30);

        Assert.Empty(game.Errors);
        Assert.True(unannounced.Count == 0, $"{scene}: drawn by the GUI but not announced at load: {string.Join(", ", unannounced.Select(p => $"{p.Key.Name} ({p.Key.Width}x{p.Key.Height}) at frame {p.Value}"))}");
    }
}
