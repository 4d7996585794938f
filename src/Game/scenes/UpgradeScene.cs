/*
 * Builds the upgrade screen on the hangar world borrowed from StoreScene, with a panel of three
 * rows in front of it. The local function Row makes each row and hands back the two pieces that
 * change, the level mark and the cost text. The shop controller is created last and receives these
 * pieces, the level sprites and the models. The buy and back buttons reach it through a captured
 * variable, so they must not be used before Build has finished.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The upgrade shop ("upgradescene"): the chosen helicopter on the turntable and three rows
/// (speed, armour, missiles), each with its level mark, the cost of the next level and a buy button.
/// </summary>
public static class UpgradeScene
{
    public static void Build(GameInstance game)
    {
        AdsScript.EnsureIn(game);
        var models = StoreScene.BuildWorld(game);

        upgradecontroller shop = null!;
        var canvas = SceneKit.Canvas(game, "Upgrade Canvas").Transform;
        // As the hangar: back and title top left, cash top right, name top middle, the rows by the
        // right edge (above the bottom-right banner), the message at the bottom middle.
        SceneKit.PinAll(SceneKit.TopLeft,
            SceneKit.Label(game, "Title", canvas, 200, 24, 270, 52, "UPGRADES", 40, TextAnchor.MiddleLeft, SceneKit.AccentColor),
            SceneKit.Button(game, "Back Button", canvas, 30, 24, 150, 52, "< BACK", () => shop.back(), SceneKit.DimColor));
        // The box takes a click action, but here it is empty, so a click on the cash does nothing.
        var cashBox = SceneKit.Pin(SceneKit.CashBox(game, "Dollar button", canvas, 1030, 24, () => { }), SceneKit.TopRight);
        var modelName = SceneKit.Pin(SceneKit.Label(game, "Model Name", canvas, 340, 90, 600, 50, "", 38), SceneKit.TopCentre);
        var caption = canvas.GameObject.AddComponent<ActiveCaption>();
        caption.Objects = models;
        caption.Captions = ["GUNSHIP", "TIGER", "COBRA", "HAVOC", "MI-17"];
        caption.Label = modelName;

        // One set of three sprites serves all the rows and is also given to the shop as onepoint,
        // twopoint and threepoint. Both sides must keep the same instances in the same order.
        var one = SceneKit.Flat(new Color(0.55f, 0.5f, 0.2f), "level 1");
        var two = SceneKit.Flat(new Color(0.75f, 0.6f, 0.15f), "level 2");
        var three = SceneKit.Flat(new Color(0.95f, 0.7f, 0.1f), "level 3");
        var panel = SceneKit.Pin(SceneKit.Panel(game, "Rows", canvas, 830, 150, 420, 330), SceneKit.MiddleRight).Transform;
        SceneKit.Label(game, "Head Stat", panel, 20, 10, 120, 30, "STAT", 18, TextAnchor.MiddleLeft);
        SceneKit.Label(game, "Head Level", panel, 140, 10, 100, 30, "LEVEL", 18);
        SceneKit.Label(game, "Head Cost", panel, 240, 10, 80, 30, "NEXT", 18);
        // Must stay below the panel and the sprites, which it captures. It returns the mark and
        // passes the cost label out, as the shop needs both for each stat.
        UiImage Row(int i, string stat, Action buy, out UiText cost)
        {
            // Rows start at 50, 140 and 230. The last one is 60 high and ends at 290, inside the
            // 330-high panel; a fourth would start at 320 and run out of it.
            float y = 50 + i * 90;
            SceneKit.Label(game, stat + " Label", panel, 20, y, 120, 60, stat, 24, TextAnchor.MiddleLeft);
            // The offset of 8 centres the 44-high mark in the 60-high row (8 + 44 + 8), as the
            // button's 6 does for its height of 48.
            var mark = SceneKit.Panel(game, stat + " Level", panel, 150, y + 8, 80, 44, SceneKit.DimColor);
            var text = SceneKit.Label(game, "Text", mark.Transform, 0, 0, 80, 44, "0 / 3", 22);
            var faces = mark.GameObject.AddComponent<SpriteCaption>();
            faces.Image = mark;
            faces.Label = text;
            faces.Sprites = [one, two, three];
            faces.Captions = ["1 / 3", "2 / 3", "3 / 3"];
            // Level 0 has no sprite in the list, so its caption is given separately.
            faces.Otherwise = "0 / 3";
            cost = SceneKit.Label(game, stat + " Cost", panel, 235, y, 90, 60, "500$", 22, color: SceneKit.CashColor);
            SceneKit.Button(game, stat + " Buy", panel, 330, y + 6, 75, 48, "BUY", buy, SceneKit.AccentColor, 22);
            return mark;
        }
        var speed = Row(0, "SPEED", () => shop.speedUgrade(), out var speedCost);
        var armour = Row(1, "ARMOUR", () => shop.healthUpgrade(), out var armourCost);
        var missiles = Row(2, "MISSILES", () => shop.MissileUpgrade(), out var missileCost);
        var info = SceneKit.Pin(SceneKit.Label(game, "Info", canvas, 340, 560, 600, 44, "", 28, color: SceneKit.CashColor), SceneKit.BottomCentre);
        // Relies on the amount being the first child of the cash box. The ! only silences the
        // compiler and checks nothing.
        var dollars = cashBox.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;

        // Gives the captured variable its object, which makes the handlers above usable.
        shop = game.CreateObject("Upgrades").AddComponent<upgradecontroller>();
        shop.onepoint = one;
        shop.twopoint = two;
        shop.threepoint = three;
        shop.CurrentHeli = models[0];
        shop.Speed = speed;
        shop.health = armour;
        shop.Missilecapacity = missiles;
        shop.Info = info;
        shop.speeddollarText = speedCost;
        shop.healthdollarText = armourCost;
        shop.missiledollarText = missileCost;
        // Follows the order of BuildWorld and of the captions above; all three must change
        // together.
        shop.Appache = models[0];
        shop.Tiger = models[1];
        shop.Cobra = models[2];
        shop.Havoc = models[3];
        shop.Mi17 = models[4];
        shop.dollars = dollars;
        shop.click = SceneKit.ClickClip;
    }
}
