using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Combat.Hud;

/// <summary>
/// Keeps the scope's round picture as large as the window's shorter side and black everywhere else,
/// whatever the window's shape: bars to the left and right on a wide window, above and below on a
/// tall one, so nothing but the lens shows the world while the scope is up.
/// </summary>
public sealed class ScopeMask : GameBehaviour
{
    public RectTransform? Picture;
    public RectTransform? Left;
    public RectTransform? Right;
    public RectTransform? Top;
    public RectTransform? Bottom;

    /// <summary>Side of the square picture, in the canvas's units, as last laid out.</summary>
    public float Side { get; private set; }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Lays the picture and the four bars out for the area the mask covers now.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform area)
        {
            return;
        }

        var size = area.Rect.Size;
        var side = Math.Min(size.X, size.Y);
        Side = side;
        if (Picture is not null)
        {
            Picture.SizeDelta = new Vector2(side, side);
        }

        // each bar reaches from its edge to the picture and a pixel under it, so no seam shows at any scale
        var wide = Math.Max(0f, ((size.X - side) / 2f) + 1f);
        var tall = Math.Max(0f, ((size.Y - side) / 2f) + 1f);
        Bar(Left, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(wide, 0f));
        Bar(Right, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(wide, 0f));
        Bar(Top, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, tall));
        Bar(Bottom, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, tall));
    }

    private static void Bar(RectTransform? bar, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        if (bar is null)
        {
            return;
        }

        bar.AnchorMin = min;
        bar.AnchorMax = max;
        bar.Pivot = pivot;
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = size;
    }
}
