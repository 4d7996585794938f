using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Services;

/// <summary>
/// Runs the platform services on real time (so ads, toasts and dialogs work while the game is
/// paused) and draws them over everything: banners at their positions, the full-screen ad with
/// its countdown and close button, the toast, and the share sheet. What it shows covers the game:
/// pointers over a banner, and every pointer while the full-screen ad or the share sheet is up,
/// reach nothing beneath, and the back key closes the ad or the sheet first.
/// </summary>
public sealed class ServiceOverlay : Behaviour, IScreenCover
{
    /// <summary>Screen size at which banners have their nominal size; they scale with the window as the menus do.</summary>
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    private const string BannerText = "HOUSE AD  ·  New helicopters wait in the Rotorstrike hangar";
    private const string RectangleText = "HOUSE AD\n\nRotorstrike\n\nFive attack helicopters,\nten missions.\n\nUpgrade yours in the hangar!";
    private const string FullScreenText = "ROTORSTRIKE\n\nFly all five helicopters.\nBuy them in the hangar, upgrade them in the shop.";

    [NonSerialized] private PlatformServices? _services;
    [NonSerialized] private readonly string[] _countdown = new string[121];
    [NonSerialized] private FullScreenAd? _adShown;
    [NonSerialized] private string _adCaption = "";
    [NonSerialized] private ShareSheet? _shareShown;
    [NonSerialized] private string _shareBody = "";
    [NonSerialized] private GuiStyle? _banner, _rectangle, _screen, _screenText, _caption, _close, _toast, _dialog, _dialogText, _backdrop;

    private PlatformServices Services => _services ??= PlatformServices.Of(Game);

    protected override void Awake()
    {
        Game.Ui.Covers.Add(this);
        // Announced before the first scene is got ready, so that even its first frame rasterises none of them.
        EnsureStyles();
        PrepareSizes(Math.Max(0.5f, ScaleFor(Screen.Width, Screen.Height)));
        // A full-screen ad counts down once a second: its texts are made here, not one a second while it shows.
        for (int i = 0; i < _countdown.Length; i++) _countdown[i] = CountdownText(i);
    }

    protected override void OnDestroy() => Game.Ui.Covers.Remove(this);

    protected override void Update() => Services.Tick(Time.UnscaledDeltaTime);

    /// <summary>The scale of the overlay's pieces on a screen of that size: the reference screen fits inside.</summary>
    public static float ScaleFor(float width, float height) => Math.Max(0.25f, Math.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>Where a banner of <paramref name="size"/> sits on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Rect BannerRect(AdPosition position, AdSize size, float width, float height)
    {
        float scale = ScaleFor(width, height);
        float w = size.Width * scale, h = size.Height * scale;
        return position switch
        {
            AdPosition.Top => new Rect((width - w) / 2f, 0, w, h),
            AdPosition.Bottom => new Rect((width - w) / 2f, height - h, w, h),
            AdPosition.TopLeft => new Rect(0, 0, w, h),
            AdPosition.TopRight => new Rect(width - w, 0, w, h),
            AdPosition.BottomLeft => new Rect(0, height - h, w, h),
            AdPosition.BottomRight => new Rect(width - w, height - h, w, h),
            _ => new Rect((width - w) / 2f, (height - h) / 2f, w, h),
        };
    }

    /// <summary>The rectangles (screen pixels, origin top-left) of the banners on screen now.</summary>
    public int ShownBannerRects(List<Rect> into)
    {
        into.Clear();
        var banners = Services.BannerNetwork.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsShowing) into.Add(BannerRect(banners[i].Position, banners[i].Size, Screen.Width, Screen.Height));
        return into.Count;
    }

    /// <summary>True while something the player must deal with first (the full-screen ad, the share sheet) covers the screen.</summary>
    public bool ModalShown => Services.AdHost.Current is not null || Services.Device.CurrentShare is not null;

    public bool Covers(Vector2 pixel)
    {
        if (ModalShown) return true;
        var banners = Services.BannerNetwork.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (banners[i].IsShowing && BannerRect(banners[i].Position, banners[i].Size, Screen.Width, Screen.Height).Contains(pixel)) return true;
        return false;
    }

    public bool TakeBackKey()
    {
        var services = Services;
        if (services.AdHost.Current is not null) { services.AdHost.CloseCurrent(); return true; }
        if (services.Device.CurrentShare is not null) { services.Device.CloseShareSheet(); return true; }
        return false;
    }

    protected override void OnGui()
    {
        // Its own buttons lie on its own covers.
        Gui.AboveCovers = true;
        try { DrawServices(); }
        finally { Gui.AboveCovers = false; }
    }

    private void DrawServices()
    {
        var services = Services;
        EnsureStyles();
        float W = Screen.Width, H = Screen.Height, k = Math.Max(0.5f, ScaleFor(W, H));
        PrepareSizes(k);

        // Under the full-screen ad or the share sheet the banners are only pictures.
        bool tappable = !ModalShown;
        var banners = services.BannerNetwork.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.IsShowing) continue;
            bool rect = b.Size.Height > AdSize.Banner.Height;
            var style = rect ? _rectangle! : _banner!;
            style.FontSize = (int)((rect ? 16 : 13) * k);
            var r = BannerRect(b.Position, b.Size, W, H);
            string text = rect ? RectangleText : BannerText;
            if (!tappable) Gui.Box(r, text, style);
            else if (Gui.Button(r, text, style)) b.Tap();
        }

        if (services.AdHost.Current is { } ad)
        {
            Gui.Box(new Rect(0, 0, W, H), "", _screen);
            _caption!.FontSize = (int)(18 * k);
            Gui.Label(new Rect(24 * k, 16 * k, W * 0.6f, 40 * k), CaptionOf(ad), _caption);
            _screenText!.FontSize = (int)(34 * k);
            Gui.Label(new Rect(0, H * 0.25f, W, H * 0.5f), FullScreenText, _screenText);
            Gui.Label(new Rect(24 * k, H - 56 * k, W * 0.6f, 40 * k), Countdown(ad.SecondsLeft), _caption);
            _close!.FontSize = (int)(18 * k);
            if (Gui.Button(new Rect(W - 150 * k, 16 * k, 130 * k, 48 * k), "X  Close", _close)) services.AdHost.CloseCurrent();
        }

        if (services.Device.CurrentShare is { } share)
        {
            if (!ReferenceEquals(share, _shareShown))
            {
                _shareShown = share;
                _shareBody = $"{share.Subject}\n\n{share.Text}\n\nThe text has been copied to the clipboard.";
            }
            float w = Math.Min(W * 0.8f, 640 * k), h = 300 * k;
            var r = new Rect((W - w) / 2f, (H - h) / 2f, w, h);
            Gui.Box(new Rect(0, 0, W, H), "", _backdrop); // modal: the game beneath is dimmed and takes nothing
            _dialog!.FontSize = (int)(22 * k);
            Gui.Box(r, share.Title, _dialog);
            _dialogText!.FontSize = (int)(17 * k);
            Gui.Label(new Rect(r.X + 20 * k, r.Y + 50 * k, w - 40 * k, h - 120 * k), _shareBody, _dialogText);
            _close!.FontSize = (int)(18 * k);
            if (Gui.Button(new Rect(r.X + (w - 160 * k) / 2f, r.YMax - 62 * k, 160 * k, 46 * k), "Close", _close)) services.Device.CloseShareSheet();
        }

        if (services.Device.CurrentToast is { } toast)
        {
            _toast!.FontSize = (int)(17 * k);
            float w = Math.Min(W * 0.9f, (toast.Text.Length * 9 + 60) * k), h = 44 * k;
            Gui.Box(new Rect((W - w) / 2f, H - h - 90 * k, w, h), toast.Text, _toast);
        }
    }

    private string CaptionOf(FullScreenAd ad)
    {
        if (!ReferenceEquals(ad, _adShown))
        {
            _adShown = ad;
            // Made once per kind of ad: every mission end shows one.
            if (!_captions.TryGetValue(ad.Caption, out var caption))
                _captions.Add(ad.Caption, caption = ad.Caption == "Interstitial" ? "Advertisement" : "Advertisement · " + ad.Caption);
            _adCaption = caption;
        }
        return _adCaption;
    }

    [NonSerialized] private readonly Dictionary<string, string> _captions = new(4, StringComparer.Ordinal);

    private string Countdown(int seconds)
    {
        seconds = Math.Clamp(seconds, 0, _countdown.Length - 1);
        return _countdown[seconds] ??= CountdownText(seconds);
    }

    private static string CountdownText(int seconds) => $"Closes in {seconds} s";

    [NonSerialized] private float _preparedScale;

    /// <summary>The text sizes below at this scale, rasterised ahead: a banner or an ad shows up long after the first frame.</summary>
    private void PrepareSizes(float k)
    {
        if (k == _preparedScale) return;
        _preparedScale = k;
        foreach (int size in (ReadOnlySpan<int>)[13, 16, 17, 18, 22, 34]) Gui.PrepareFontSize((int)(size * k));
    }

    private void EnsureStyles()
    {
        if (_banner is not null) return;
        var paper = Texture2D.Solid(new Color(0.97f, 0.93f, 0.78f));
        var dark = Texture2D.Solid(new Color(0.05f, 0.06f, 0.09f));
        var red = Texture2D.Solid(new Color(0.75f, 0.18f, 0.15f));
        var panel = Texture2D.Solid(new Color(0.16f, 0.18f, 0.22f, 0.97f));
        var toast = Texture2D.Solid(new Color(0.2f, 0.2f, 0.2f, 0.9f));
        var ink = new Color(0.15f, 0.12f, 0.05f);
        _banner = new GuiStyle { Name = "house banner", Alignment = TextAnchor.MiddleCenter, TextColor = ink, Background = paper, ActiveBackground = paper };
        _rectangle = new GuiStyle(_banner) { Name = "house rectangle", WordWrap = true };
        _screen = new GuiStyle { Name = "house screen", Background = dark };
        _screenText = new GuiStyle { Name = "house screen text", Alignment = TextAnchor.MiddleCenter, TextColor = Color.White, WordWrap = true };
        _caption = new GuiStyle { Name = "house caption", Alignment = TextAnchor.MiddleLeft, TextColor = new Color(0.75f, 0.78f, 0.82f) };
        _close = new GuiStyle { Name = "house close", Alignment = TextAnchor.MiddleCenter, TextColor = Color.White, Background = red, ActiveBackground = red };
        _toast = new GuiStyle { Name = "toast", Alignment = TextAnchor.MiddleCenter, TextColor = Color.White, Background = toast };
        _backdrop = new GuiStyle { Name = "share sheet backdrop", Background = Texture2D.Solid(new Color(0f, 0f, 0f, 0.5f)) };
        _dialog = new GuiStyle { Name = "share sheet", Alignment = TextAnchor.UpperCenter, TextColor = Color.White, Background = panel };
        _dialogText = new GuiStyle { Name = "share sheet text", Alignment = TextAnchor.UpperLeft, TextColor = Color.White, WordWrap = true };
        foreach (var picture in (ReadOnlySpan<Texture>)[paper, dark, red, panel, toast, _backdrop.Background!]) Gui.PreparePicture(picture);
    }
}
