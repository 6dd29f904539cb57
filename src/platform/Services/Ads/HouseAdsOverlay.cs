using System.Globalization;
using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Draws the house ads on a canvas of their own above the game (sort order <see cref="SortOrder"/>): a banner
/// strip at the bottom and one at the top, an interstitial card over a dimmed screen with a close button, and a
/// rewarded card with a countdown. The dimmed backdrop takes every press, so nothing under a full-screen ad
/// reacts. It also drives the service's real-time clock, once per frame.
/// </summary>
public sealed class HouseAdsOverlay : Behaviour
{
    /// <summary>Above the game and its loading overlay; below toasts.</summary>
    public const int SortOrder = 900;

    private HouseAdsSdk? _sdk;
    private GameObject? _bottom;
    private GameObject? _top;
    private GameObject? _interstitial;
    private Label? _interstitialTip;
    private GameObject? _rewarded;
    private Label? _countdown;
    private Label? _rewardedTitle;
    private Label? _rewardedClose;
    private RectTransform? _progress;

    internal void Bind(HouseAdsSdk sdk)
    {
        _sdk = sdk;
        GameObject.Layer = Layers.UI;
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.ShieldsWorld = true;
        _bottom = Banner(AdPosition.Bottom, HouseAdsSdk.Tips[2]);
        _top = Banner(AdPosition.Top, HouseAdsSdk.Tips[4]);
        BuildInterstitial();
        BuildRewarded();
        Refresh();
    }

    /// <summary>The objects drawn for each ad, for tests and screenshots.</summary>
    internal GameObject? BottomBanner => _bottom;
    internal GameObject? TopBanner => _top;
    internal GameObject? InterstitialCard => _interstitial;
    internal GameObject? RewardedCard => _rewarded;

    protected internal override void Update()
    {
        if (_sdk is null) return;
        _sdk.Tick(Time.UnscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        if (_sdk is null) return;
        var bottom = false;
        var top = false;
        var banners = _sdk.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.IsVisible) continue;
            if (b.Position == AdPosition.Bottom) bottom = true;
            else top = true;
        }
        _bottom?.SetActive(bottom);
        _top?.SetActive(top);
        _interstitial?.SetActive(_sdk.ShowingInterstitial is not null);
        if (_interstitialTip is not null) _interstitialTip.Text = Texts.Pick(_sdk.CurrentTip);

        var video = _sdk.Rewarded;
        _rewarded?.SetActive(video.IsShowing);
        if (!video.IsShowing) return;
        var done = video.SecondsLeft <= 0;
        if (_countdown is not null) _countdown.Text = done ? Texts.Pick("Done") : Seconds((int)MathF.Ceiling(video.SecondsLeft));
        if (_rewardedTitle is not null) _rewardedTitle.Text = Texts.Pick(done ? "Reward earned!" : "Your reward is on its way");
        if (_rewardedClose is not null) _rewardedClose.Text = Texts.Pick(done ? "Collect" : "Skip");
        if (_progress is not null)
        {
            var share = 1f - video.SecondsLeft / HouseAdsSdk.RewardSeconds;
            _progress.AnchorMax = new Vector2(Math.Clamp(share, 0f, 1f), 1f);
        }
    }

    private static readonly string[] SecondsText = Enumerable.Range(0, (int)HouseAdsSdk.RewardSeconds + 2).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A countdown number without a new string each frame.</summary>
    private static string Seconds(int n) => n >= 0 && n < SecondsText.Length ? SecondsText[n] : n.ToString(CultureInfo.InvariantCulture);

    private GameObject Banner(AdPosition position, string tip)
    {
        var y = position == AdPosition.Bottom ? 0f : 1f;
        var size = new Vector2(AdSize.Banner.Width, AdSize.Banner.Height) * 1.6f;
        var strip = UiPieces.Rect(Transform, position == AdPosition.Bottom ? "BannerBottom" : "BannerTop",
            new Vector2(0.5f, y), new Vector2(0.5f, y), new Vector2(0.5f, y), size, new Vector2(0, position == AdPosition.Bottom ? 6 : -6));
        UiPieces.Image(strip, UiPieces.Ink, blocksClicks: true);
        var inner = UiPieces.Fill(strip.Transform, "Face", 3);
        UiPieces.Image(inner, UiPieces.Paper);
        // With the art catalogue the strip is one rounded panel instead of a framed rectangle.
        if (UiPieces.Look(strip.GetComponent<UiImage>()!, "panel", sliced: true).Sprite is not null) inner.GetComponent<UiImage>()!.Enabled = false;
        var badge = UiPieces.Rect(inner.Transform, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(44, 26), new Vector2(8, 0));
        UiPieces.Image(badge, UiPieces.Accent);
        UiPieces.Text(UiPieces.Fill(badge.Transform, "Text", 2), "AD", 18, UiPieces.Ink, bold: true);
        var title = UiPieces.Rect(inner.Transform, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(-74, 32), new Vector2(62, -5));
        UiPieces.Text(title, "Tinkerfall workshop tips", 22, UiPieces.AccentDark, bold: true, TextAlign.MiddleLeft).Wrap = false;
        var text = UiPieces.Rect(inner.Transform, "Tip", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(-74, 34), new Vector2(62, 6));
        UiPieces.Text(text, tip, 19, UiPieces.Ink, align: TextAlign.MiddleLeft).Wrap = false;
        strip.SetActive(false);
        return strip;
    }

    private GameObject Backdrop(string name)
    {
        var dim = UiPieces.Fill(Transform, name);
        UiPieces.Image(dim, new Color(0.05f, 0.06f, 0.1f, 0.72f), blocksClicks: true);
        return dim;
    }

    private GameObject Card(GameObject backdrop, Vector2 size, string header)
    {
        var c = new Vector2(0.5f);
        var card = UiPieces.Rect(backdrop.Transform, "Card", c, c, c, size, Vector2.Zero);
        var frame = UiPieces.Image(card, UiPieces.Ink, blocksClicks: true);
        var face = UiPieces.Fill(card.Transform, "Face", 5);
        var faceImage = UiPieces.Image(face, UiPieces.Card);
        var art = UiPieces.Look(frame, "panel", sliced: true).Sprite is not null;
        faceImage.Enabled = !art;
        var band = art
            ? UiPieces.Rect(face.Transform, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(520, 110), new Vector2(0, 8))
            : UiPieces.Rect(face.Transform, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 86), Vector2.Zero);
        UiPieces.Look(UiPieces.Image(band, UiPieces.Teal), "panel_header");
        UiPieces.Text(UiPieces.Rect(band.Transform, "Title", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(380, 64), new Vector2(0, 7)), header, 40, UiPieces.Paper, bold: true);
        var badge = UiPieces.Rect(face.Transform, "Badge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(52, 28), new Vector2(34, -64));
        UiPieces.Image(badge, UiPieces.Accent);
        UiPieces.Text(UiPieces.Fill(badge.Transform, "Text", 2), "AD", 20, UiPieces.Ink, bold: true);
        return face;
    }

    private void BuildInterstitial()
    {
        _interstitial = Backdrop("Interstitial");
        var face = Card(_interstitial, new Vector2(720, 430), "Workshop tip");
        var tip = UiPieces.Rect(face.Transform, "Tip", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-120, -250), new Vector2(0, 10));
        _interstitialTip = UiPieces.Text(tip, HouseAdsSdk.Tips[0], 36, UiPieces.Ink, translate: false);
        var close = UiPieces.Button(face.Transform, "Close", "Close", new Vector2(0.5f, 0), new Vector2(240, 88), new Vector2(0, 30),
            UiPieces.Accent, UiPieces.Ink, () => _sdk?.CloseFullScreenAd());
        // The back key closes the card before the screen under it hears the key.
        MarkCancel(close);
        _interstitial.SetActive(false);
    }

    private void BuildRewarded()
    {
        _rewarded = Backdrop("Rewarded");
        var face = Card(_rewarded, new Vector2(720, 460), "Reward video");
        var title = UiPieces.Rect(face.Transform, "Message", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-120, 50), new Vector2(0, -108));
        _rewardedTitle = UiPieces.Text(title, "Your reward is on its way", 32, UiPieces.Ink, bold: true, translate: false);
        var count = UiPieces.Rect(face.Transform, "Countdown", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(160, 110), new Vector2(0, 6));
        _countdown = UiPieces.Text(count, "5", 96, UiPieces.AccentDark, bold: true, translate: false);
        var bar = UiPieces.Rect(face.Transform, "Bar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(480, 18), new Vector2(0, 112));
        UiPieces.Image(bar, UiPieces.Ink.WithAlpha(0.18f));
        var fill = UiPieces.Rect(bar.Transform, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        UiPieces.Image(fill, UiPieces.Teal);
        _progress = fill.GetComponent<RectTransform>();
        var close = UiPieces.Button(face.Transform, "Close", "Skip", new Vector2(0.5f, 0), new Vector2(240, 88), new Vector2(0, 30),
            UiPieces.Accent, UiPieces.Ink, () => _sdk?.CloseFullScreenAd(), translate: false);
        _rewardedClose = close.GetComponentInChildren<Label>(includeInactive: true);
        MarkCancel(close);
        _rewarded.SetActive(false);
    }

    private static void MarkCancel(UiButton button)
    {
        button.Cancel = true;
        button.FirstFocus = true;
    }
}
