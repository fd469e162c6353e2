using System.Numerics;
using Pavo.SceneSetup;
using Pavo.UI;
using Raylib_cs;
using Threefold.Engine;

namespace Threefold.Desktop;

/// <summary>
/// Draws the stand-in adverts of the simulated network over the scene: the banner strip along
/// the bottom of the canvas, and a full-screen interstitial or rewarded video with its close
/// button, which also takes all input while it is open. Layout is in canvas units measured from
/// the top-left corner, y down, as on a phone's screen.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>The strip the game leaves free below its power buttons.</summary>
    public const float BannerHeight = 130;

    private const float W = Camera.ReferenceWidth;
    private const float H = Camera.ReferenceHeight;
    private const float FadeSeconds = 0.22f;

    // Close button: centre and radius; presses a little outside the circle still count.
    private static readonly Vector2 CloseCentre = new(968, 150);
    private const float CloseRadius = 48;
    private const float CloseSlack = 22;

    // Card and its parts.
    private static readonly Rectangle CardRect = new(90, 300, 900, 1330);
    private static readonly Rectangle MediaRect = new(146, 560, 788, 560);
    private static readonly Rectangle BarRect = new(186, 1440, 708, 38);

    // The game's own palette, so the stand-in sits well with the screens under it.
    private static readonly Color Card = Of(Theme.Card);
    private static readonly Color Ink = Of(Theme.Ink);
    private static readonly Color InkSoft = Of(Theme.InkSoft);
    private static readonly Color Accent = Of(Theme.Accent);
    private static readonly Color Mint = Of(Theme.Mint);
    private static readonly Color MediaTop = Of(Theme.PanelLight);
    private static readonly Color MediaBottom = Of(Theme.BackgroundDeep);
    private static readonly Color TileFace = Of(Theme.TileFace);
    private static readonly Color TileSide = Of(Theme.TileSide);
    private static readonly Color Track = new(0xE6, 0xE4, 0xF2, 0xFF);
    private static readonly Color Backdrop = Of(Theme.Dim.WithAlpha((byte)0xD8));
    private static readonly Color Shadow = new(0x0A, 0x0A, 0x28, 0x60);

    private static Color Of(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static readonly string[] TilePictures =
        ["Icons/Fruits/01", "Icons/Animals/01", "Icons/Flowers/01", "Icons/Foods/01", "Icons/Birds/01"];

    private const string BannerLine = "Your advert could be here";
    private const string BannerSmall = "Threefold stand-in advert";
    private const string HeadingInterstitial = "Advert";
    private const string HeadingRewarded = "Rewarded video";
    private const string CardBody = "A real advertising network would show its advert here. This one is a friendly stand-in.";
    private const string MediaLine = "Three alike? They vanish!";
    private const string CloseNow = "You can close this now";
    private const string RewardEarned = "Reward earned! Close to collect";
    private const string NoReward = "Closing now gives no reward";

    private readonly TextureCache _textures;
    private readonly Shapes _shapes;
    private readonly TextDraw _text;
    private readonly Func<double> _now;
    private readonly string[] _picturePaths;
    private readonly TextureCache.Entry?[] _pictures;
    // Countdown lines, made once per number rather than every frame.
    private readonly string?[] _closeIn = new string?[61];
    private readonly string?[] _rewardIn = new string?[61];

    private Letterbox _box;
    private bool _bannerShown;
    private float _shown;
    private double _bannerSince;
    private SimulatedAd? _current;
    private bool _closePressed;

    public AdOverlay(TextureCache textures, Shapes shapes, TextDraw text, Func<double> now)
    {
        _textures = textures;
        _shapes = shapes;
        _text = text;
        _now = now;
        _picturePaths = new string[TilePictures.Length];
        for (var i = 0; i < TilePictures.Length; i++) _picturePaths[i] = Assets.FullPath(TilePictures[i], ".png");
        _pictures = new TextureCache.Entry?[TilePictures.Length];
    }

    // ---- input ----

    /// <summary>
    /// While a full-screen advert is open every press goes here: the close button (pressed and
    /// released on it, as any button) and Escape. Returns whether the advert was closed.
    /// </summary>
    public bool HandleInput(SimulatedAdNetwork ads, SimulatedAd ad, Letterbox box, DesktopInput input)
    {
        if (!ReferenceEquals(ad, _current))
        {
            _current = ad;
            _closePressed = false;
        }
        var closable = CanClose(ads, ad, out var watched);
        if (input.KeyPressed(Key.Escape) && closable)
        {
            Close(ads, watched);
            return true;
        }
        // Every press and release of the frame, each where it happened: a quick click counts.
        foreach (var click in input.Clicks)
        {
            var over = Vector2.Distance(ToScreen(box, click.Position), CloseCentre) <= CloseRadius + CloseSlack;
            if (click.Pressed)
            {
                _closePressed = closable && over;
                continue;
            }
            var wasPressed = _closePressed;
            _closePressed = false;
            if (wasPressed && over && closable)
            {
                Close(ads, watched);
                return true;
            }
        }
        return false;
    }

    private void Close(SimulatedAdNetwork ads, bool watched)
    {
        _current = null;
        _closePressed = false;
        ads.FinishPresenting(watchedToEnd: watched);
    }

    /// <summary>An interstitial closes once its wait is over; a rewarded video at any time,
    /// paying only when it ran to the end.</summary>
    private static bool CanClose(SimulatedAdNetwork ads, SimulatedAd ad, out bool watchedToEnd)
    {
        var t = ads.PresentingFor;
        if (ad.Kind == AdKind.Rewarded)
        {
            watchedToEnd = t >= ads.Settings.VideoSeconds;
            return true;
        }
        watchedToEnd = true;
        return t >= ads.Settings.InterstitialSeconds;
    }

    /// <summary>Window pixels to canvas units from the top, through the letterbox mapping.</summary>
    private static Vector2 ToScreen(Letterbox box, Vector2 window)
    {
        var c = box.WindowToCanvas(window);
        return new Vector2(c.X, H - c.Y);
    }

    // ---- drawing ----

    /// <summary>
    /// What the overlay shows this frame, once a frame before any drawing: the banner's
    /// rectangle in window pixels (empty without one) and how far it has slid in, and whether a
    /// full-screen advert is open. The renderer redraws the banner only while this changes.
    /// </summary>
    public (Rectangle Banner, float Shown, bool FullScreen) Look(SimulatedAdNetwork ads, Letterbox box)
    {
        _box = box;
        if (ads.VisibleBanner != null)
        {
            if (!_bannerShown) _bannerSince = _now();
            _bannerShown = true;
            _shown = Ease((float)((_now() - _bannerSince) / FadeSeconds));
        }
        else
        {
            _bannerShown = false;
            _shown = 0;
        }
        var strip = _bannerShown ? Win(new Rectangle(0, H - BannerHeight - 8, W, BannerHeight + 8)) : default;
        return (strip, _shown, ads.Presenting != null);
    }

    /// <summary>The banner, then a full-screen advert if one is open, as <see cref="Look"/> found them.</summary>
    public void Draw(SimulatedAdNetwork ads)
    {
        if (_bannerShown) DrawBanner(_shown);
        var presenting = ads.Presenting;
        if (presenting != null) DrawFullScreen(ads, presenting);
    }

    private void DrawBanner(float shown)
    {
        // Slides up from the bottom edge as it fades in.
        var top = H - BannerHeight + (1 - shown) * 40;
        var card = new Rectangle(22, top + 12, W - 44, BannerHeight - 24);
        var a = shown;
        _shapes.SoftShadow(Win(card with { Y = card.Y + 5 }), S(26), S(12), Fade(Shadow, a));
        _shapes.Fill(Win(card), S(26), Fade(Card, a));

        var tile = new Rectangle(card.X + 18, card.Y + (card.Height - 76) / 2, 76, 76);
        DrawTile(tile, 0, a, 0);

        var textX = tile.X + tile.Width + 24;
        _text.Draw(Texts.Get(BannerLine), Win(new Rectangle(textX, card.Y + 14, 700, 46)), S(36), true, TextAlign.Left, false, Fade(Ink, a));
        _text.Draw(Texts.Get(BannerSmall), Win(new Rectangle(textX, card.Y + 58, 700, 34)), S(26), false, TextAlign.Left, false, Fade(InkSoft, a));

        var badge = new Rectangle(card.X + card.Width - 96, card.Y + (card.Height - 44) / 2, 76, 44);
        DrawBadge(badge, a);
    }

    private void DrawFullScreen(SimulatedAdNetwork ads, SimulatedAd ad)
    {
        var t = (float)ads.PresentingFor;
        var shown = Ease(t / FadeSeconds);
        var rewarded = ad.Kind == AdKind.Rewarded;
        var settings = ads.Settings;

        _shapes.Fill(Win(new Rectangle(0, 0, W, H)), 0, Fade(Backdrop, shown));

        // The card rises a little as it fades in.
        var lift = (1 - shown) * 50;
        var card = CardRect with { Y = CardRect.Y + lift };
        _shapes.SoftShadow(Win(card with { Y = card.Y + 14 }), S(56), S(28), Fade(new Color(0, 0, 0, 110), shown));
        _shapes.Fill(Win(card), S(56), Fade(Card, shown));

        var badge = new Rectangle(W / 2 - 38, card.Y + 44, 76, 44);
        DrawBadge(badge, shown);
        _text.Draw(Texts.Get(rewarded ? HeadingRewarded : HeadingInterstitial), Win(new Rectangle(card.X, card.Y + 98, card.Width, 84)),
            S(64), true, TextAlign.Center, false, Fade(Ink, shown));
        _text.Draw(BannerSmall, Win(new Rectangle(card.X, card.Y + 182, card.Width, 44)), S(32), false, TextAlign.Center, false,
            Fade(InkSoft, shown));

        DrawMedia(MediaRect with { Y = MediaRect.Y + lift }, t, shown);

        _text.Draw(Texts.Get(BannerLine), Win(new Rectangle(card.X, card.Y + 846, card.Width, 70)), S(50), true, TextAlign.Center, false,
            Fade(Ink, shown));
        _text.Draw(Texts.Get(CardBody), Win(new Rectangle(card.X + 80, card.Y + 920, card.Width - 160, 110)), S(34), false, TextAlign.Center,
            true, Fade(InkSoft, shown));

        if (rewarded) DrawRewardProgress(t, settings.VideoSeconds, lift, shown);
        else DrawCountdown(t, settings.InterstitialSeconds, lift, shown);
        DrawCloseButton(ads, ad, t, shown);
    }

    /// <summary>The moving part of the advert: a row of tiles hopping in a wave over a soft
    /// evening panel, with a few twinkling stars.</summary>
    private void DrawMedia(Rectangle panel, float t, float a)
    {
        _shapes.Fill(Win(panel), S(36), Fade(MediaBottom, a));
        var inner = new Rectangle(panel.X, panel.Y, panel.Width, panel.Height - 12);
        _shapes.Fill(Win(inner), S(36), Fade(MediaTop, a));

        // Stars drift up slowly and pulse, each on its own phase.
        for (var i = 0; i < 9; i++)
        {
            var phase = i * 1.37f;
            var x = panel.X + 50 + (i * 89 + 37) % (panel.Width - 100);
            var rise = (t * 22 + i * 61) % (panel.Height - 170);
            var y = panel.Y + panel.Height - 40 - rise;
            var pulse = 0.5f + 0.5f * MathF.Sin(t * 2.4f + phase);
            _shapes.Star(WinPoint(x, y), S(10 + 8 * pulse), t * 0.6f + phase, Fade(Color.White, a * (0.25f + 0.45f * pulse)));
        }

        const float size = 124, gap = 28;
        var count = TilePictures.Length;
        var rowWidth = count * size + (count - 1) * gap;
        var x0 = panel.X + (panel.Width - rowWidth) / 2;
        _text.Draw(Texts.Get(MediaLine), Win(new Rectangle(panel.X, panel.Y + 40, panel.Width, 70)), S(48), true, TextAlign.Center, false,
            Fade(Color.White, a));
        var ground = panel.Y + panel.Height * 0.8f;
        for (var i = 0; i < count; i++)
        {
            // A hop is a half sine: quick off the ground, a short float at the top.
            var hop = MathF.Abs(MathF.Sin(t * 3.1f - i * 0.55f));
            var height = hop * 70;
            var x = x0 + i * (size + gap);
            var shadowWidth = size * (0.85f - 0.3f * hop);
            _shapes.Fill(Win(new Rectangle(x + (size - shadowWidth) / 2, ground - 6, shadowWidth, 18)), S(9),
                Fade(new Color(0x10, 0x12, 0x3A, 0x70), a * (1 - 0.5f * hop)));
            DrawTile(new Rectangle(x, ground - size - height, size, size), i, a, 1 - hop);
        }
    }

    /// <summary>A cream tile like the game's, with one of its pictures; squash 0..1 flattens it
    /// a touch where it lands.</summary>
    private void DrawTile(Rectangle r, int picture, float a, float squash)
    {
        var squeeze = MathF.Max(0, squash - 0.85f) / 0.15f * 0.06f;
        r = new Rectangle(r.X - r.Width * squeeze / 2, r.Y + r.Height * squeeze, r.Width * (1 + squeeze), r.Height * (1 - squeeze));
        var radius = r.Width * 0.18f;
        var side = r.Height * 0.07f;
        _shapes.Fill(Win(r), S(radius), Fade(TileSide, a));
        _shapes.Fill(Win(r with { Height = r.Height - side }), S(radius), Fade(TileFace, a));

        var entry = _pictures[picture] ??= _textures.GetByPath(_picturePaths[picture], S(MathF.Max(r.Width, r.Height)));
        var pad = r.Width * 0.16f;
        var dst = Win(new Rectangle(r.X + pad, r.Y + pad - side / 2, r.Width - 2 * pad, r.Height - 2 * pad));
        Gpu.Draw(entry.Page.Texture, entry.Source, dst, Vector2.Zero, 0, Fade(Color.White, a));
        // Shapes drawn next share the picture's page, and so its batch.
        if (entry.Page.Shared) _shapes.Page = entry.Page;
    }

    private void DrawBadge(Rectangle r, float a)
    {
        _shapes.Fill(Win(r), S(r.Height / 2), Fade(Accent, a));
        _text.Draw("AD", Win(r), S(26), true, TextAlign.Center, false, Fade(Ink, a));
    }

    private void DrawCountdown(float t, float seconds, float lift, float a)
    {
        var left = (int)MathF.Ceiling(seconds - t);
        var text = left > 0 ? Cached(_closeIn, left, "You can close this in {0}") : Texts.Get(CloseNow);
        _text.Draw(text, Win(new Rectangle(CardRect.X, 1466 + lift, CardRect.Width, 60)), S(40), true, TextAlign.Center, false,
            Fade(left > 0 ? InkSoft : Ink, a));
    }

    private void DrawRewardProgress(float t, float seconds, float lift, float a)
    {
        var done = seconds <= 0 ? 1 : Math.Clamp(t / seconds, 0, 1);
        var bar = BarRect with { Y = BarRect.Y + lift };
        _shapes.Fill(Win(bar), S(bar.Height / 2), Fade(Track, a));
        var win = Win(bar);
        if (done > 0) _shapes.Fill(win, S(bar.Height / 2), Fade(done >= 1 ? Accent : Mint, a), win.X + win.Width * done);

        var left = (int)MathF.Ceiling(seconds - t);
        var text = left > 0 ? Cached(_rewardIn, left, "Reward in {0} s") : Texts.Get(RewardEarned);
        _text.Draw(text, Win(new Rectangle(CardRect.X, bar.Y + 60, CardRect.Width, 60)), S(40), true, TextAlign.Center, false,
            Fade(Ink, a));
    }

    private void DrawCloseButton(SimulatedAdNetwork ads, SimulatedAd ad, float t, float a)
    {
        var closable = CanClose(ads, ad, out _);
        var centre = WinPoint(CloseCentre.X, CloseCentre.Y);
        if (!closable)
        {
            // The wait, as a ring filling up where the button will be.
            var wait = ads.Settings.InterstitialSeconds;
            var ring = Win(new Rectangle(CloseCentre.X - CloseRadius, CloseCentre.Y - CloseRadius, 2 * CloseRadius, 2 * CloseRadius));
            _shapes.Fill(ring, ring.Width / 2, Fade(new Color(255, 255, 255, 40), a));
            _shapes.RadialFill(ring, ring.Width / 2, wait <= 0 ? 1 : t / wait, Fade(new Color(255, 255, 255, 120), a));
            var inner = Win(new Rectangle(CloseCentre.X - CloseRadius + 8, CloseCentre.Y - CloseRadius + 8, 2 * CloseRadius - 16, 2 * CloseRadius - 16));
            _shapes.Fill(inner, inner.Width / 2, Fade(Ink, a));
            var left = Math.Max(1, (int)MathF.Ceiling(wait - t));
            _text.Draw(Digits(left), inner, S(36), true, TextAlign.Center, false, Fade(Color.White, a));
            return;
        }

        var hover = Vector2.Distance(ToScreen(_box, Raylib.GetMousePosition()), CloseCentre) <= CloseRadius + CloseSlack;
        var radius = CloseRadius * (_closePressed ? 0.92f : hover ? 1.05f : 1f);
        var r = S(radius);
        var circle = new Rectangle(centre.X - r, centre.Y - r, 2 * r, 2 * r);
        _shapes.SoftShadow(circle with { Y = circle.Y + S(5) }, r, S(10), Fade(new Color(0, 0, 0, 90), a));
        _shapes.Fill(circle, r, Fade(Card, a));
        // The cross: two rounded bars at right angles.
        var len = S(radius * 0.9f);
        var thick = S(8);
        var bar = new Rectangle(centre.X - len / 2, centre.Y - thick / 2, len, thick);
        _shapes.Rect(bar, Fade(Ink, a), 45);
        _shapes.Rect(bar, Fade(Ink, a), -45);

        if (ad.Kind == AdKind.Rewarded && ads.PresentingFor < ads.Settings.VideoSeconds)
        {
            var hint = new Rectangle(CloseCentre.X + CloseRadius - 600, CloseCentre.Y + CloseRadius + 14, 600, 44);
            var width = _text.MeasureLine(Texts.Get(NoReward), S(30), false) / _box.Scale + 44;  // a pill: the clock shows through here
            _shapes.Fill(Win(new Rectangle(hint.X + hint.Width + 22 - width, hint.Y - 6, width, 56)), S(28), Fade(Of(Theme.Panel), a));
            _text.Draw(Texts.Get(NoReward), Win(hint), S(30), false, TextAlign.Right, false, Fade(Of(Theme.TextSoft), a));
        }
    }

    // ---- helpers ----

    private static readonly string[] DigitText = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private readonly string?[] _numbers = new string?[61];

    private string Digits(int n) => n is >= 0 and < 10 ? DigitText[n] : Cached(_numbers, n, "{0}");

    /// <summary>A countdown line for <paramref name="n"/>, made on first use; numbers past the
    /// cache (a very long wait) are made each time.</summary>
    private string Cached(string?[] cache, int n, string template)
    {
        // The lines are in the player's language: a new one empties what was made in the old.
        if (_language != Texts.Code)
        {
            _language = Texts.Code;
            Array.Clear(_closeIn);
            Array.Clear(_rewardIn);
        }
        if (n < 0 || n >= cache.Length) return Texts.Format(template, n);
        return cache[n] ??= Texts.Format(template, n);
    }

    private string _language = "";

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return 1 - (1 - x) * (1 - x) * (1 - x);
    }

    private static Color Fade(Color c, float a) => c with { A = (byte)(c.A * Math.Clamp(a, 0, 1)) };

    private float S(float canvasUnits) => canvasUnits * _box.Scale;

    private Vector2 WinPoint(float x, float y) => new(_box.OffsetX + x * _box.Scale, _box.OffsetY + y * _box.Scale);

    private Rectangle Win(Rectangle r) =>
        new(_box.OffsetX + r.X * _box.Scale, _box.OffsetY + r.Y * _box.Scale, r.Width * _box.Scale, r.Height * _box.Scale);
}
