using System.Numerics;

namespace TitanScope.Engine.UI;

/// <summary>Short ways to build UI trees in code (panels, labels, buttons), for screens and tests.</summary>
public static class UIFactory
{
    /// <summary>A UI object under <paramref name="parent"/> (keeping local placement), stretched over it unless placed later.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        if (parent is not null)
        {
            rt.SetParent(parent, worldPositionStays: false);
            go.Layer = parent.GameObject.Layer;
        }

        return rt;
    }

    /// <summary>A screen canvas scaled from a reference resolution.</summary>
    /// <summary>A canvas scaled from a reference resolution; by default the whole reference rectangle stays inside any window shape.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null, float referenceWidth = 1280, float referenceHeight = 720, float match = 0.5f, ScreenMatchMode screenMatch = ScreenMatchMode.Expand)
    {
        var rt = Create(name, parent);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = rt.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.MatchWidthOrHeight = match;
        scaler.ScreenMatch = screenMatch;
        return canvas;
    }

    /// <summary>A full-size child of <paramref name="parent"/>.</summary>
    public static RectTransform Stretched(string name, Transform parent) => Create(name, parent).Stretch();

    /// <summary>A child placed at an anchor with a pivot, an offset and a size.</summary>
    public static RectTransform Placed(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Create(name, parent).Place(anchor, pivot, position, size);

    public static Image Image(RectTransform rt, Color color, Sprite? sprite = null, ImageType type = ImageType.Simple)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Type = type;
        return img;
    }

    public static Text Text(RectTransform rt, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button with a background image and a centred label child named "Text".</summary>
    public static Button Button(RectTransform rt, string label, Color background, Sprite? sprite = null, int fontSize = 28, Color? labelColor = null)
    {
        var img = Image(rt, background, sprite, sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var labelRt = Stretched("Text", rt);
        var text = Text(labelRt, label, fontSize, labelColor ?? Color.White);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = fontSize;
        text.ResizeTextMinSize = Math.Max(8, fontSize / 2);
        return button;
    }
}
