using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens.Content;

/// <summary>
/// The building blocks of the result and progression screens, so they share one look: a dimmed
/// backdrop, navy cards with a gold title, rounded buttons (green to take, orange for a video),
/// gold numbers with a coin, and the slow light rays behind a reward.
/// </summary>
public static class ScreenLook
{
    public static readonly Color Gold = UISprites.C(0xFFD35A);
    public static readonly Color SoftGold = UISprites.C(0xFFE9A8);
    public static readonly Color Ice = UISprites.C(0xD6E4FF);
    public static readonly Color Muted = UISprites.C(0x9FB1D1);
    public static readonly Color Red = UISprites.C(0xFF7A6B);
    public static readonly Color Green = UISprites.C(0x8EF06A);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.72f);

    public static string T(string key) => SKUtils.GetTextFromTemp(key);

    public static Sprite? Sprite(string name) => UIContent.GameSprite(name);

    /// <summary>A full-screen panel root with a dimmed backdrop that catches every touch.</summary>
    public static RectTransform Backdrop(GameObject go, float alpha = 0.72f)
    {
        var rt = UICanvasLayout.PanelRoot(go);
        UIFactory.Image(rt, new Color(Dim.R, Dim.G, Dim.B, alpha));
        go.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>A navy card centred at (<paramref name="x"/>, <paramref name="y"/>) with a gold title across its top edge.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 size, string? title, float x = 0, float y = 0, string sprite = "panel_bg", bool sombre = false)
    {
        var card = UIFactory.Placed(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), size);
        UIFactory.Image(card, Color.White, Sprite(sprite), ImageType.Sliced);
        card.GameObject.AddComponent<FitOnScreen>();
        if (title is not null)
        {
            var ribbon = UIFactory.Placed("Ribbon", card, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(Math.Min(size.X - 80, 520), 74));
            UIFactory.Image(ribbon, Color.White, Sprite(sombre ? "btn_red" : "tab_on"), ImageType.Sliced).RaycastTarget = false;
            var text = UIFactory.Create("Title", ribbon).Stretch(20, 10, 20, 6);
            UIContent.Label(text, title, 40, sombre ? Color.White : UISprites.C(0x4A2A05));
        }

        return card;
    }

    /// <summary>A child placed from its parent's top centre: x to the right, y down from the top.</summary>
    public static RectTransform Top(string name, Transform parent, float x, float y, float w, float h) =>
        UIFactory.Placed(name, parent, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>A child placed from its parent's bottom centre.</summary>
    public static RectTransform Bottom(string name, Transform parent, float x, float y, float w, float h) =>
        UIFactory.Placed(name, parent, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    /// <summary>A child placed from its parent's centre.</summary>
    public static RectTransform Mid(string name, Transform parent, float x, float y, float w, float h) =>
        UIFactory.Placed(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    public static Text Text(RectTransform rt, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIContent.Label(rt, value, size, color, align);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button; a video button carries the play badge in front of its label.</summary>
    public static Button Button(Transform parent, string name, string label, float x, float y, float w, float h, string sprite = "btn_green", bool video = false, int fontSize = 32, bool fromBottom = true)
    {
        var rt = fromBottom ? Bottom(name, parent, x, y, w, h) : Mid(name, parent, x, y, w, h);
        var button = UIContent.Button(rt, label, sprite, fontSize);
        if (video)
        {
            var text = rt.Find("Text") as RectTransform;
            text?.Stretch(62, 8, 12, 4);
            var badge = UIFactory.Placed("ads", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 2), new Vector2(44, 44));
            UIFactory.Image(badge, Color.White, Sprite("ads")).RaycastTarget = false;
        }

        return button;
    }

    /// <summary>A round close button at the card's top-right corner.</summary>
    public static Button CloseButton(Transform card, string name = "btn_Close")
    {
        var rt = UIFactory.Placed(name, card, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-18, -18), new Vector2(60, 60));
        var img = UIFactory.Image(rt, Color.White, Sprite("close"));
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        rt.GameObject.AddComponent<ButtonEffect>();
        return button;
    }

    public static Image Icon(Transform parent, string name, string sprite, float x, float y, float size, bool fromTop = false)
    {
        var rt = fromTop ? Top(name, parent, x, y, size, size) : Mid(name, parent, x, y, size, size);
        var img = UIFactory.Image(rt, Color.White, Sprite(sprite));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A coin and a gold number to its right; returns the number's label.</summary>
    public static Text GoldAmount(Transform parent, string name, float x, float y, float w, int size, bool fromTop = true)
    {
        var rt = fromTop ? Top(name + "_row", parent, x, y, w, size + 14) : Mid(name + "_row", parent, x, y, w, size + 14);
        var coin = UIFactory.Placed("coin", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size + 8, size + 8));
        UIFactory.Image(coin, Color.White, Sprite("jinbi")).RaycastTarget = false;
        var label = UIFactory.Create(name, rt).Stretch(size + 16, 0, 0, 0);
        return Text(label, "0", size, Gold, TextAnchor.MiddleLeft);
    }

    /// <summary>Light rays that turn slowly behind a reward; returns their transform (the panel turns it).</summary>
    public static RectTransform Rays(Transform parent, string name, float x, float y, float size)
    {
        var rt = Mid(name, parent, x, y, size, size);
        var raw = rt.GameObject.AddComponent<RawImage>();
        raw.Texture = UITexture.Getexture("light");
        raw.RaycastTarget = false;
        return rt;
    }

    /// <summary>A progress bar with a fill and an optional label on it.</summary>
    public static SliderProgressBars Bar(Transform parent, string name, float x, float y, float w, float h, string fill = "bar_fill_gold", bool label = false, bool fromTop = true)
    {
        var rt = fromTop ? Top(name, parent, x, y, w, h) : Mid(name, parent, x, y, w, h);
        UIFactory.Image(rt, Color.White, Sprite("bar_bg"), ImageType.Sliced).RaycastTarget = false;
        var fillRt = UIFactory.Create("img_fill", rt).Stretch(4, 4, 4, 4);
        var fillImage = UIFactory.Image(fillRt, Color.White, Sprite(fill), ImageType.Sliced);
        fillImage.RaycastTarget = false;
        var bar = rt.GameObject.AddComponent<SliderProgressBars>();
        bar.FillRect = fillImage;
        bar.unit = string.Empty;
        if (label)
        {
            bar.tx_Progress = Text(UIFactory.Create("tx_Progress", rt).Stretch(), string.Empty, (int)(h * 0.6f), Color.White);
        }

        return bar;
    }

    /// <summary>A page dot: faint when off, gold when on.</summary>
    public static GameObject Dot()
    {
        var dot = new GameObject("dot", new RectTransform());
        var rt = (RectTransform)dot.Transform;
        rt.SizeDelta = new Vector2(26, 26);
        var off = dot.AddComponent<Image>();
        off.Sprite = Sprite("dot_off");
        var onRt = UIFactory.Create("on", rt).Stretch();
        var on = UIFactory.Image(onRt, Color.White, Sprite("dot_on"));
        on.RaycastTarget = false;
        var toggle = dot.AddComponent<Toggle>();
        toggle.Graphic = on;
        return dot;
    }

    /// <summary>A row that lays out page dots.</summary>
    public static UIToggleGroup Dots(Transform parent, string name, float x, float y, float w)
    {
        var rt = Top(name, parent, x, y, w, 30);
        var h = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        return rt.GameObject.AddComponent<UIToggleGroup>();
    }

    /// <summary>A masked, scrolling viewport whose content a recycling list fills.</summary>
    public static (RectTransform View, ScrollRect Scroll, RectTransform Content) Viewport(Transform parent, string name, float x, float y, float w, float h, bool horizontal)
    {
        var view = Top(name, parent, x, y, w, h);
        var bg = UIFactory.Image(view, new Color(1, 1, 1, 0.001f));
        bg.RaycastTarget = true;
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = UIFactory.Create("Content", view);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        scroll.MovementType = horizontal ? MovementType.Unrestricted : MovementType.Clamped;
        scroll.Inertia = !horizontal;
        return (view, scroll, content);
    }

    /// <summary>Adds a slow pulse to a call-to-action.</summary>
    public static void Pulse(Transform t, float to = 1.06f, float seconds = 0.7f)
    {
        t.TweenScale(to, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(t.GameObject);
        if (t.GameObject.GetComponent<EndlessTweenOwner>() is null)
        {
            t.GameObject.AddComponent<EndlessTweenOwner>();
        }
    }
}

/// <summary>Stops the endless tweens of its object when the object goes.</summary>
public sealed class EndlessTweenOwner : GameBehaviour
{
    protected override void OnDestroy() => Tweens.KillTarget(GameObject);
}
