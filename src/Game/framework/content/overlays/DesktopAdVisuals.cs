/*
 * Draws the screens of the desktop ad SDK in code: video card, banner, native strips, notices and
 * a small page panel. Whatever is not placed inside a caller's own area hangs on one canvas, which
 * GetCanvas finds by name or creates, so no static reference has to be kept valid. The video card
 * holds no ad logic: its buttons call AdOverlay.Close, and its texts and bar are redrawn from the
 * overlay's Changed event. Fixed texts go through LocalText, which falls back to English when the
 * string table cannot supply the key.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Framework.Content.Overlays;

/// <summary>
/// Builds what the desktop SDK puts on screen: the full-screen sponsor card of a video, the banner
/// strip, native ad strips inside their screen areas, short notices and the small service-page panel.
/// They live on a canvas of their own above every game canvas and survive scene loads.
/// </summary>
public static class DesktopAdVisuals
{
    public const string CanvasName = "DesktopAdCanvas";
    public const int SortingOrder = 30000;

    private static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.86f);
    private static readonly Color CardColor = new(0.13f, 0.15f, 0.2f, 1f);
    private static readonly Color Accent = new(1f, 0.72f, 0.18f, 1f);
    private static readonly Color Soft = new(0.75f, 0.79f, 0.86f, 1f);
    private static readonly Color StripColor = new(0.09f, 0.1f, 0.14f, 0.94f);

    /// <summary>The persistent canvas of the desktop ads (made on first use).</summary>
    public static Canvas GetCanvas()
    {
        // The name is the only link to the canvas, so another object called DesktopAdCanvas would
        // be picked up instead. When the canvas is missing, the next call simply builds a new one.
        var existing = GameObject.Find(CanvasName)?.GetComponent<Canvas>();
        if (existing.Exists())
        {
            return existing!;
        }

        var canvas = UIFactory.Canvas(CanvasName, SortingOrder);
        // Without this a scene load would take the canvas and a running video card down with the
        // old scene.
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas;
    }

    /// <summary>The sponsor card: dimmed screen, card with title, countdown, progress bar and close button.</summary>
    public static GameObject CreateOverlay(string position, AdKind kind)
    {
        var root = UIFactory.Stretched("AdOverlay", GetCanvas().Transform);
        UIFactory.Image(root, Dim); // blocks clicks on the game underneath
        var overlay = root.GameObject.AddComponent<AdOverlay>();

        var card = UIFactory.Placed("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 380));
        ServiceLook.Card(card);
        card.GameObject.AddComponent<FitOnScreen>();
        var band = UIFactory.Placed("Band", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(560, 6));
        UIFactory.Image(band, Accent);

        var sponsor = UIFactory.Placed("Sponsor", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(560, 30));
        UIFactory.Text(sponsor, kind == AdKind.Rewarded ? LocalText("@ad_sponsored_video", "SPONSORED VIDEO") : LocalText("@ad_sponsored", "SPONSORED"), 20, Soft);

        var title = UIFactory.Placed("Title", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(560, 56));
        UIFactory.Text(title, LocalText("@ad_title", "TitanScope Arsenal"), 40, Color.White);

        var body = UIFactory.Placed("Body", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(540, 70));
        UIFactory.Text(body, LocalText("@ad_body", "Bigger scopes. Heavier rounds. Fewer giants."), 24, Soft);

        var count = UIFactory.Placed("Countdown", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(560, 60));
        var countText = UIFactory.Text(count, string.Empty, 34, Accent);

        var barBack = UIFactory.Placed("Progress", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(540, 10));
        UIFactory.Image(barBack, new Color(1, 1, 1, 0.12f));
        // The fill's width comes from its anchors alone: SizeDelta is zero, so AnchorMax.X is the
        // share of the track that is covered. It starts at 0, an empty bar, and the Changed
        // handler below moves it.
        var barFill = UIFactory.Create("Fill", barBack);
        barFill.AnchorMin = Vector2.Zero;
        barFill.AnchorMax = new Vector2(0f, 1f);
        barFill.Pivot = new Vector2(0f, 0.5f);
        barFill.SizeDelta = Vector2.Zero;
        barFill.AnchoredPosition = Vector2.Zero;
        UIFactory.Image(barFill, Accent);

        var close = UIFactory.Placed("CloseButton", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(260, 60));
        var closeButton = ServiceLook.Button(close, LocalText("@close", "Close"), "btn_blue", 28);
        // The button helper names its label child "Text". If that child is missing, closeLabel is
        // null and the handler leaves the caption alone instead of failing.
        var closeLabel = close.Find("Text")?.GameObject.GetComponent<Text>();
        closeButton.OnClick.AddListener(overlay.Close);

        var corner = UIFactory.Placed("CornerClose", card, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-14, -14), new Vector2(56, 56));
        ServiceLook.CloseButton(corner).OnClick.AddListener(overlay.Close);

        // One handler redraws the whole card from the overlay's present state, so no earlier event
        // has to be remembered. A state without a case moves the bar but keeps the last texts.
        overlay.Changed += o =>
        {
            // The elapsed share: Remaining equal to Duration gives 0, Remaining 0 gives 1. A
            // Duration of zero or less counts as finished, which also avoids dividing by zero.
            var filled = o.Duration <= 0 ? 1f : 1f - (o.Remaining / o.Duration);
            // Clamped because a Remaining slightly below zero or above Duration would push the
            // fill beyond its track.
            barFill.AnchorMax = new Vector2(Math.Clamp(filled, 0f, 1f), 1f);
            switch (o.State)
            {
                // While a rewarded video plays, the close button says that leaving forfeits the
                // reward; for the other kinds it is a plain skip. A translated countdown text must
                // keep the {0}, or the seconds vanish from it.
                case AdOverlayState.Playing:
                    countText.Value = string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        o.Kind == AdKind.Rewarded ? LocalText("@ad_reward_in", "Reward in {0} s") : LocalText("@ad_continue_in", "Continues in {0} s"),
                        o.SecondsShown);
                    if (closeLabel is not null)
                    {
                        closeLabel.Value = o.Kind == AdKind.Rewarded ? LocalText("@ad_close_no_reward", "Close (no reward)") : LocalText("@ad_skip", "Skip");
                    }

                    break;
                case AdOverlayState.Rewarded:
                    countText.Value = LocalText("@ad_earned", "Reward earned!");
                    if (closeLabel is not null)
                    {
                        closeLabel.Value = LocalText("@ad_collect", "Collect");
                    }

                    break;
                case AdOverlayState.Failed:
                    countText.Value = LocalText("@ad_failed", "The video could not be played");
                    // Only this case changes the colour, and no case sets it back, so the text
                    // stays red for the rest of this card's life.
                    countText.Color = new Color(1f, 0.45f, 0.4f, 1f);
                    if (closeLabel is not null)
                    {
                        closeLabel.Value = LocalText("@close", "Close");
                    }

                    break;
            }
        };
        return root.GameObject;
    }

    /// <summary>The banner: a slim strip along the bottom of the screen.</summary>
    public static GameObject CreateBanner()
    {
        // BottomStripsTop finds the banner by this object name, so the two must change together.
        var strip = UIFactory.Placed("DesktopBanner", GetCanvas().Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640, 64));
        FillStrip(strip, "@ad_banner", "AD  ·  TitanScope Arsenal — new rifles every week");
        return strip.GameObject;
    }

    /// <summary>A native ad strip filling <paramref name="area"/> (or along the bottom of the screen when there is none).</summary>
    public static GameObject CreateNativeStrip(GameObject? area, string position)
    {
        RectTransform strip;
        // Inside an area the strip becomes a child of that area, so it is hidden, moved and
        // destroyed with it and does not live on the lasting canvas. An area without a
        // RectTransform cannot be stretched into and is treated like none.
        if (area is not null && area.Transform is RectTransform)
        {
            strip = UIFactory.Stretched("DesktopNativeAd", area.Transform);
        }
        else
        {
            // Raised by 70 so that it clears the 64 high banner with a gap of 6 when both show.
            strip = UIFactory.Placed("DesktopNativeAd", GetCanvas().Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(640, 90));
        }

        // The position only chooses the wording; size and place were settled above.
        if (position == AdPositions.MiniVideo)
        {
            FillStrip(strip, "@ad_clip", "▶ Sponsored clip");
        }
        else
        {
            FillStrip(strip, "@ad_strip", "Sponsored  ·  Giant hunters wanted");
        }
        return strip.GameObject;
    }

    private static void FillStrip(RectTransform strip, string key, string fallback)
    {
        UIFactory.Image(strip, StripColor);
        var edge = UIFactory.Placed("Edge", strip, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        // Placed gives a fixed anchor point, so the anchors are widened here: 0 to 1 across with a
        // zero width delta spans the strip at whatever width it has. The pivot at the top makes
        // the 3 high line hang down from the upper edge.
        edge.AnchorMin = new Vector2(0, 1);
        edge.AnchorMax = new Vector2(1, 1);
        edge.SizeDelta = new Vector2(0, 3);
        UIFactory.Image(edge, Accent);
        var label = UIFactory.Stretched("Text", strip);
        var t = UIFactory.Text(label, LocalText(key, fallback), 22, Soft);
        // The text is already set above; this component keeps the key and fallback so the label
        // can be read again when the language changes.
        label.GameObject.AddComponent<LocalLabel>().Set(key, fallback);
        // Translations differ in length, so the text may shrink from 22 down to 10 to stay within
        // the strip.
        t.ResizeTextForBestFit = true;
        t.ResizeTextMaxSize = 22;
        t.ResizeTextMinSize = 10;
    }

    /// <summary>Where the strips along the bottom of the screen end (the banner, a native strip there), in screen pixels; 0 when none shows.</summary>
    public static float BottomStripsTop()
    {
        var top = 0f;
        // A banner that is hidden but still exists must not reserve space, hence the check that it
        // is active in the hierarchy.
        if (GameObject.Find(CanvasName)?.Transform.Find("DesktopBanner") is RectTransform banner && banner.GameObject.ActiveInHierarchy)
        {
            top = banner.ScreenRect.YMax;
        }

        // The adapter's bottom area can be active while it holds no ad, so it counts only with at
        // least one child in it.
        if (NuvoManager.Live?.m_bottomHT is { ActiveInHierarchy: true } strip && strip.Transform is RectTransform rt && rt.ChildCount > 0)
        {
            // The higher edge wins: a banner ending at 64 and a strip ending at 160 give 160,
            // because a panel above them has to clear both.
            top = Math.Max(top, rt.ScreenRect.YMax);
        }

        return top;
    }

    /// <summary>A short notice ("this page isn't available on the desktop"): the adapter's floating tip, else a toast here.</summary>
    public static void ShowNotice(string key, string fallback)
    {
        // With no engine running there is no screen to draw on, so the notice is dropped without
        // an error.
        if (GameEngine.Current is null)
        {
            return;
        }

        var text = LocalText(key, fallback);
        var adapter = NuvoManager.Live;
        // The adapter's tip is preferred, and the return after it keeps the same notice from
        // appearing twice. The toast is used when there is no live adapter or its tip no longer
        // exists.
        if (adapter is not null && adapter.Tip.Exists())
        {
            adapter.ShowTip(text);
            return;
        }

        Toast(text);
    }

    /// <summary>A toast that rises and fades on real time.</summary>
    public static void Toast(string text)
    {
        var rt = UIFactory.Placed("DesktopNotice", GetCanvas().Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(760, 64));
        UIFactory.Image(rt, new Color(0, 0, 0, 0.75f));
        var label = UIFactory.Stretched("Text", rt);
        UIFactory.Text(label, text, 26, Color.White);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var go = rt.GameObject;
        // The rise from 120 to 220 lasts 1.6 s. The fade waits 1.1 s and takes 0.5 s, so both end
        // at 1.6 s and the object is destroyed then. Unscaled time keeps them running while the
        // game is paused with a time scale of 0.
        rt.TweenAnchorPosY(220, 1.6f).SetUpdate(unscaled: true).SetTarget(go);
        group.TweenAlpha(0f, 0.5f).SetDelay(1.1f).SetUpdate(unscaled: true).SetTarget(go).OnComplete(() => GameObject.Destroy(go));
    }

    /// <summary>The small service-page panel (feedback address and the like) with a close button.</summary>
    public static GameObject ShowPage(string titleKey, string title, string body)
    {
        Log.Info("desktop page: " + title);
        var canvas = GetCanvas();
        var old = canvas.Transform.Find("DesktopPage");
        if (old is not null)
        {
            // Removed at once, not at the end of the frame, so that two pages never share the name
            // DesktopPage and a second call replaces the first instead of stacking on it.
            GameObject.DestroyImmediate(old.GameObject);
        }

        var root = UIFactory.Stretched("DesktopPage", canvas.Transform);
        UIFactory.Image(root, new Color(0, 0, 0, 0.6f));
        var card = UIFactory.Placed("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        ServiceLook.Card(card);
        card.GameObject.AddComponent<FitOnScreen>();
        var head = UIFactory.Placed("Title", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(540, 50));
        UIFactory.Text(head, LocalText(titleKey, title), 34, Color.White);
        var text = UIFactory.Placed("Body", card, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(540, 120));
        // The body is shown as the caller passed it; only the title is looked up in the string
        // table.
        UIFactory.Text(text, body, 24, Soft);
        var close = UIFactory.Placed("CloseButton", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(220, 56));
        var go = root.GameObject;
        ServiceLook.Button(close, "OK", "btn_blue").OnClick.AddListener(() => GameObject.Destroy(go));
        return go;
    }

    /// <summary>A string-table text when the table has the key, else the English fallback.</summary>
    internal static string LocalText(string key, string fallback) => TableText(key) ?? fallback;

    private static string? TableText(string key)
    {
        // A missing entry and a table that throws one of the two listed exceptions both end as
        // null, which LocalText turns into the English fallback. Other exceptions still reach the
        // caller.
        try
        {
            return Data.StringTemplate.Tem(key)?.text;
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException)
        {
            return null;
        }
    }
}
