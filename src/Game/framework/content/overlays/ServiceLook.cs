using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Widgets;

namespace TitanScope.Game.Framework.Content.Overlays;

/// <summary>The painted look of the service panels: the game atlas's panels and buttons, plain colours when the atlas lacks them.</summary>
internal static class ServiceLook
{
    private static readonly Color PlainPanel = new(0.12f, 0.14f, 0.19f, 0.97f);

    public static Image Card(RectTransform rt, string sprite = "panel_dark")
    {
        var painted = UIContent.GameSprite(sprite);
        return painted is not null
            ? UIFactory.Image(rt, Color.White, painted, ImageType.Sliced)
            : UIFactory.Image(rt, PlainPanel);
    }

    /// <summary>A button with the label child "Text" (btn_green, btn_blue, btn_red, btn_gray, btn_orange, btn_purple).</summary>
    public static Button Button(RectTransform rt, string label, string sprite, int fontSize = 28)
    {
        if (UIContent.GameSprite(sprite) is not null)
        {
            return UIContent.Button(rt, label, sprite, fontSize);
        }

        return UIFactory.Button(rt, label, new Color(0.26f, 0.3f, 0.38f, 1f), fontSize: fontSize);
    }

    /// <summary>The round red close button every panel of the game has in its corner.</summary>
    public static Button CloseButton(RectTransform rt)
    {
        if (UIContent.GameSprite("close") is { } painted)
        {
            UIFactory.Image(rt, Color.White, painted);
            var button = rt.GameObject.AddComponent<Button>();
            rt.GameObject.AddComponent<TitanScope.Game.Framework.UI.ButtonEffect>();
            return button;
        }

        return Button(rt, "X", "btn_red", 24);
    }

    public static Text Label(RectTransform rt, string value, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter) =>
        UIContent.Label(rt, value, size, color, align);
}
