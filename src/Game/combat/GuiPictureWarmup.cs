using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Announces, when a scene is built, the pictures its GUI code draws itself (OnGui, not a canvas
/// the renderer can see): the touch areas, the radar, the nose and lock markers, the weapon icons
/// and the logo of the pause and game-over screens; and the pictures game code puts on a canvas
/// only later (the armour bar's empty segment at the first hit, the hangar's buy or play face,
/// the upgrade levels, the menu's sound switch). Drawn first in mid-frame, each would be
/// uploaded there and copied into the UI atlas the frame after; announced, they are ready with
/// the rest of the scene. Templates count too (a fighter's launcher marks its lock).
/// </summary>
public static class GuiPictureWarmup
{
    public static void Install(GameInstance game) => game.Scenes.Built += Announce;

    public static void Announce(GameInstance game)
    {
        var gui = game.Gui;
        var found = new Pictures(gui);
        foreach (var root in game.RootObjects) found.In(root);
        var templates = game.Scenes.Templates;
        for (int i = 0; i < templates.Count; i++)
            if (templates[i].IsAlive) found.In(templates[i]);
        if (!found.UsesKitPictures) return;
        // The kit's own pictures stand in wherever a scene gives none.
        var kit = KitTextures.Of(game);
        foreach (var picture in (ReadOnlySpan<Texture>)[kit.LockMarker, kit.RadarBackground, kit.RadarPlayer, kit.RadarTarget, kit.Crosshair])
            gui.PreparePicture(picture);
    }

    private sealed class Pictures(ImmediateGui gui)
    {
        private readonly List<HeliController> _helis = new();
        private readonly List<GameUI> _hud = new();
        private readonly List<WeaponLauncher> _launchers = new();
        private readonly List<RadarOverlay> _radars = new();
        private readonly List<HudIndicator> _markers = new();
        private readonly List<HealthController> _armour = new();
        private readonly List<StoreController2> _hangars = new();
        private readonly List<upgradecontroller> _upgrades = new();
        private readonly List<MainMenuController> _menus = new();

        public bool UsesKitPictures { get; private set; }

        public void In(GameObject root)
        {
            root.GetComponentsInChildren(_helis, includeInactive: true);
            foreach (var h in _helis) Add(h.Forward, h.Back, h.Blockage);
            root.GetComponentsInChildren(_hud, includeInactive: true);
            foreach (var u in _hud) Add(u.Logo);
            root.GetComponentsInChildren(_launchers, includeInactive: true);
            foreach (var l in _launchers) Add(l.Icon, l.LockMarker);
            root.GetComponentsInChildren(_radars, includeInactive: true);
            foreach (var r in _radars) Add(r.Background, r.CarrierDot, r.TargetDot);
            root.GetComponentsInChildren(_markers, includeInactive: true);
            foreach (var m in _markers) Add(m.NoseMarker);
            root.GetComponentsInChildren(_armour, includeInactive: true);
            foreach (var a in _armour) Add(a.Empty?.Texture);
            root.GetComponentsInChildren(_hangars, includeInactive: true);
            foreach (var h in _hangars) Add(h.play?.Texture, h.Purchs?.Texture);
            root.GetComponentsInChildren(_upgrades, includeInactive: true);
            foreach (var u in _upgrades) Add(u.onepoint?.Texture, u.twopoint?.Texture, u.threepoint?.Texture);
            root.GetComponentsInChildren(_menus, includeInactive: true);
            foreach (var m in _menus) Add(m.S_on?.Texture, m.S_off?.Texture);
            UsesKitPictures |= _launchers.Count + _radars.Count + _markers.Count > 0;
        }

        private void Add(params ReadOnlySpan<Texture?> pictures)
        {
            foreach (var p in pictures) if (p is not null) gui.PreparePicture(p);
        }
    }
}
