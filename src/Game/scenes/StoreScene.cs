/*
 * Builds the hangar screen in code: first the world with its five helicopters, then the canvas
 * pieces, and last the controller components, which are handed references to both. The buttons
 * exist before the controllers they call, so their handlers reach them through local variables
 * filled near the end of Build. The helicopters keep one order throughout, that of HeliModels.All,
 * and the captions and the controller's fields repeat it by position. BuildWorld also serves the
 * upgrade screen, so a change to its floor, camera or turntable shows on both screens.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The hangar ("storeScene2"): the five helicopters on a turntable, arrows, stats, price, cash,
/// the buy/play and upgrade buttons, the lock, the watch-video and rate panels.
/// </summary>
public static class StoreScene
{
    public static void Build(GameInstance game)
    {
        AdsScript.EnsureIn(game);
        var models = BuildWorld(game);

        // The click handlers below capture these variables, not their present values, so a click
        // uses whatever they hold by then. The null! only quiets the compiler: a handler that ran
        // before the assignments near the end of Build would call a method on null.
        StoreController2 store = null!;
        HeliSelNew panels = null!;
        iab_Sab offer = null!;
        var canvas = SceneKit.Canvas(game, "Hangar Canvas").Transform;

        // Back and title at the top left, cash and free cash at the top right, the model's name at
        // the top middle (below the top banner), arrows and facts by the side edges, the message and
        // the two big buttons at the bottom middle, between the bottom banners.
        SceneKit.PinAll(SceneKit.TopLeft,
            SceneKit.Label(game, "Title", canvas, 200, 24, 270, 52, "HANGAR", 40, TextAnchor.MiddleLeft, SceneKit.AccentColor),
            SceneKit.Button(game, "Back Button", canvas, 30, 24, 150, 52, "< MENU", () => store.back(), SceneKit.DimColor));
        // The children are placed relative to the box. The amount is right-aligned and ends at 10
        // + 150 = 160, just before the sign at 165, so a longer number grows to the left and stays
        // beside its "$".
        var cashBox = SceneKit.Panel(game, "Cash Box", canvas, 1040, 24, 210, 52, new Color(0.12f, 0.14f, 0.16f, 0.92f));
        var dollarText = SceneKit.Label(game, "Cash", cashBox.Transform, 10, 0, 150, 52, "0", 30, TextAnchor.MiddleRight, SceneKit.CashColor);
        SceneKit.Label(game, "Cash Sign", cashBox.Transform, 165, 0, 40, 52, "$", 30, color: SceneKit.CashColor);
        SceneKit.Pin(cashBox, SceneKit.TopRight);

        SceneKit.Pin(SceneKit.Button(game, "Arrow Left", canvas, 60, 300, 80, 90, "<", () => store.Arr_Left(), SceneKit.DimColor, 48), SceneKit.MiddleLeft);
        SceneKit.Pin(SceneKit.Button(game, "Arrow Right", canvas, 1140, 300, 80, 90, ">", () => store.Arr_Right(), SceneKit.DimColor, 48), SceneKit.MiddleRight);
        var modelName = SceneKit.Pin(SceneKit.Label(game, "Model Name", canvas, 340, 90, 600, 50, "", 38, color: SceneKit.TextColor), SceneKit.TopCentre);
        var caption = canvas.GameObject.AddComponent<ActiveCaption>();
        caption.Objects = models;
        // Paired with models by index, so "TIGER" must stay at position 1 as long as models[1] is
        // the Tiger. Reordering one list without the other would name the wrong helicopter.
        caption.Captions = ["GUNSHIP", "TIGER", "COBRA", "HAVOC", "MI-17"];
        caption.Label = modelName;

        var stats = SceneKit.Pin(SceneKit.Panel(game, "Stats", canvas, 850, 150, 270, 150), SceneKit.MiddleRight).Transform;
        var life = SceneKit.Label(game, "Life", stats, 20, 10, 260, 40, "", 24, TextAnchor.MiddleLeft);
        var speed = SceneKit.Label(game, "Speed", stats, 20, 55, 260, 40, "", 24, TextAnchor.MiddleLeft);
        var missiles = SceneKit.Label(game, "Missiles", stats, 20, 100, 260, 40, "", 24, TextAnchor.MiddleLeft);

        // The store gets the whole panel as PriceTag and the label inside it as Price. Switching
        // the panel off therefore takes the text with it, while the text can still be set by
        // itself.
        var priceTag = SceneKit.Pin(SceneKit.Panel(game, "Price Tag", canvas, 850, 310, 270, 56, new Color(0.45f, 0.3f, 0.08f, 0.95f)), SceneKit.MiddleRight).GameObject;
        var price = SceneKit.Label(game, "Price", priceTag.Transform, 0, 0, 270, 56, "PRICE  ", 28, color: SceneKit.CashColor);

        var lockk = SceneKit.Pin(SceneKit.Panel(game, "Lock", canvas, 540, 430, 200, 50, new Color(0.5f, 0.12f, 0.1f, 0.9f)), SceneKit.Middle).GameObject;
        SceneKit.Label(game, "Lock Text", lockk.Transform, 0, 0, 200, 50, "LOCKED", 26);
        var comingSoon = SceneKit.Pin(SceneKit.Panel(game, "Coming Soon", canvas, 490, 300, 300, 60, SceneKit.PanelColor), SceneKit.Middle).GameObject;
        SceneKit.Label(game, "Coming Soon Text", comingSoon.Transform, 0, 0, 300, 60, "COMING SOON", 30, color: SceneKit.AccentColor);
        // Of the three notices only this one starts hidden; the lock and the price tag are left on
        // here. The store holds all three objects from the end of Build.
        comingSoon.SetActive(false);

        var message = SceneKit.Pin(SceneKit.Label(game, "Message", canvas, 340, 500, 600, 44, "", 26, color: SceneKit.CashColor), SceneKit.BottomCentre);
        // These two sprite objects go both to the SpriteCaption below and to the store, as play
        // and Purchs. Keep passing the same instances to both, so that the face the store picks is
        // one the caption component knows.
        var playFace = SceneKit.Flat(new Color(0.25f, 0.55f, 0.22f), "play");
        var buyFace = SceneKit.Flat(SceneKit.AccentColor, "buy");
        var purchase = SceneKit.Pin(SceneKit.Button(game, "Buy Play Button", canvas, 400, 560, 260, 80, "", () => store.enter(), Color.White, 36), SceneKit.BottomCentre);
        var faces = purchase.GameObject.AddComponent<SpriteCaption>();
        faces.Image = purchase.GetComponent<UiImage>();
        // Takes the button's own text from its first child. If another child came first, this
        // would pick up the wrong object, or null if that object had no UiText.
        faces.Label = purchase.Transform.GetChild(0).GameObject.GetComponent<UiText>();
        faces.Sprites = [playFace, buyFace];
        // Paired with Sprites by position: playFace goes with "PLAY" and buyFace with "BUY".
        faces.Captions = ["PLAY", "BUY"];
        var upgrade = SceneKit.Pin(SceneKit.Button(game, "Upgrade Button", canvas, 680, 560, 200, 80, "UPGRADE", () => store.Upgrde(), SceneKit.ButtonColor, 28), SceneKit.BottomCentre);
        SceneKit.Pin(SceneKit.Button(game, "Free Cash Button", canvas, 1040, 90, 210, 46, "FREE CASH", () => panels.OpenWatchVideo(), SceneKit.DimColor, 22), SceneKit.TopRight);

        // Dialog returns two things: the outer panel, which the controllers receive below, and the
        // inner box, which is the parent for the buttons and texts.
        var (videoPanel, videoBox) = MainMenuScene.Dialog(game, canvas, "RewVideoPanel", "FREE CASH");
        MainMenuScene.VideoOffer(game, videoBox, () => offer.WatchVideoForCashAndClose());
        SceneKit.Button(game, "Close Button", videoBox, 280, 330, 220, 50, "CLOSE", () => panels.CrossWatchVideo(), SceneKit.DimColor);

        var (rateUs, rateBox) = MainMenuScene.Dialog(game, canvas, "RateUs", "ENJOYING ROTORSTRIKE?");
        SceneKit.Label(game, "Ask", rateBox, 30, 110, 480, 80, "Rate the game on its store page.", 24);
        SceneKit.Button(game, "Rate Button", rateBox, 40, 330, 220, 50, "RATE", () => store.rate(), SceneKit.AccentColor);
        SceneKit.Button(game, "Later Button", rateBox, 280, 330, 220, 50, "LATER", () => store.DissmisRate(), SceneKit.DimColor);

        SceneKit.LoadingOverlayCanvas(game);

        // From here on the captured variables get their real objects, so the handlers above become
        // usable. The video panel goes to the offer, the panel switcher and the store, and all of
        // them act on the one object.
        offer = game.CreateObject("VideoOffer").AddComponent<iab_Sab>();
        offer.Videodialog = videoPanel;
        panels = game.CreateObject("HeliSelNew").AddComponent<HeliSelNew>();
        panels.RewVideoPanel = videoPanel;

        store = game.CreateObject("Store").AddComponent<StoreController2>();
        // The first model is the starting selection, although BuildWorld has left it inactive like
        // the others.
        store.CurrentHeli = models[0];
        store.text = message;
        store.DollarText = dollarText;
        store.Price = price;
        // Each model fills two fields, one by name and one by number. The chained assignment keeps
        // both on the same object; a new order must change both, along with the captions.
        store.Appache = store.h1 = models[0];
        store.Tiger = store.h2 = models[1];
        store.Cobra = store.h3 = models[2];
        store.Havoc = store.h4 = models[3];
        store.Mi17 = store.h5 = models[4];
        store.Life = life;
        store.Speed = speed;
        store.MissileCpacity = missiles;
        store.purchse = purchase;
        store.play = playFace;
        store.Purchs = buyFace;
        store.Upgrade = upgrade;
        store.PriceTag = priceTag;
        store.CommingSoon = comingSoon;
        store.click = SceneKit.ClickClip;
        store.RateUs = rateUs;
        store.Videodialog = videoPanel;
        store.RewVideoPanelPanel = videoPanel;
        store.Lockk = lockk;
    }

    /// <summary>The hangar floor and the five showcases, all inactive until the screen shows one.</summary>
    internal static GameObject[] BuildWorld(GameInstance game)
    {
        game.RenderSettings.SkyTop = new Color(0.16f, 0.18f, 0.22f);
        game.RenderSettings.SkyHorizon = new Color(0.4f, 0.42f, 0.45f);
        SceneKit.Sun(game);
        SceneKit.MainCamera(game, new Vector3(0, 4.5f, -15f), new Vector3(0, 1.4f, 0), 46f);
        var floor = game.CreateObject("Hangar Floor");
        // Parts are placed by their centre, so each y is half the height: the 30-high back wall
        // sits at 15 and the 0.1-thick disc at 0.05. Both then stand on the floor at y = 0.
        floor.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Plane(120, 120, new Color(0.3f, 0.31f, 0.33f), 4), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(120, 30, 1), new Color(0.22f, 0.24f, 0.27f)), new Vector3(0, 15, 40)),
            MeshPart.At(Meshes.Cylinder(6f, 0.1f, new Color(0.55f, 0.45f, 0.12f), 40), new Vector3(0, 0.05f, 0)));
        // The helicopters become children of this object, so its rotation carries whichever one is
        // showing. They need no turning code of their own.
        var table = game.CreateObject("Turntable");
        table.Transform.Position = new Vector3(0, 1.5f, 0);
        table.AddComponent<simplerotatio>();
        var models = new GameObject[5];
        // Callers read indexes 0 to 4 directly, so the length of five is a contract with both
        // screens. HeliModels.All must hold at least five entries, or the lookup throws.
        for (int i = 0; i < 5; i++)
        {
            var model = HeliModels.All[i];
            models[i] = SceneKit.Helicopter(game, model.ShowcaseName, model, table.Transform);
            models[i].SetActive(false);
        }
        return models;
    }
}
