using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Content.Overlays;

namespace TitanScope.Game.Framework.UI;

/// <summary>
/// Keeps a dialog's card on the screen whatever the window and the interface size: the card (with the
/// parts that reach past its edge, such as its ribbon and corner button) is shrunk, never grown, to fit
/// its panel with a margin, above the ad strips along the bottom of the screen, and centred in the room
/// that leaves.
/// </summary>
public sealed class FitOnScreen : GameBehaviour
{
    public const float Margin = 12f;

    /// <summary>Where the ad strips along the bottom of the screen end, in screen pixels (0 when none shows): the desktop ads' strips unless a tool puts another in.</summary>
    public static Func<float>? BottomAdsTop { get => GameServices.State<FitHooks>().BottomAdsTop; set => GameServices.State<FitHooks>().BottomAdsTop = value; }

    private Vector2 designPosition;
    private bool captured;

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the card now (also run each frame, after the game moved things).</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent)
        {
            return;
        }

        if (!captured)
        {
            designPosition = rt.AnchoredPosition;
            captured = true;
        }

        var room = parent.Rect;
        var reserved = ReservedBottom(parent, room);
        var extent = Extent(rt);
        var availableWidth = room.Width - (2 * Margin);
        var availableHeight = room.Height - reserved - (2 * Margin);
        var scale = Math.Min(1f, Math.Min(availableWidth / Math.Max(extent.Width, 1f), availableHeight / Math.Max(extent.Height, 1f)));
        scale = Math.Max(scale, 0.3f);
        if (Math.Abs(rt.LocalScale.X - scale) > 1e-4f)
        {
            rt.LocalScale = new Vector3(scale, scale, 1);
        }

        // the design's place, pulled back inside the room left above the ads
        var anchorAt = room.Min + (room.Size * Vector2.Lerp(rt.AnchorMin, rt.AnchorMax, rt.Pivot));
        var position = designPosition * scale;
        var bottom = room.Y + reserved + Margin;
        var top = room.YMax - Margin;
        var low = anchorAt.Y + position.Y + (extent.Y * scale);
        var high = anchorAt.Y + position.Y + (extent.YMax * scale);
        if (high - low <= top - bottom)
        {
            if (low < bottom)
            {
                position.Y += bottom - low;
            }
            else if (high > top)
            {
                position.Y -= high - top;
            }
        }
        else
        {
            position.Y += ((bottom + top) / 2) - ((low + high) / 2);
        }

        if (Vector2.DistanceSquared(rt.AnchoredPosition, position) > 1e-4f)
        {
            rt.AnchoredPosition = position;
        }
    }

    /// <summary>The card's rectangle together with its direct parts, in its own units around its pivot (offset from the anchor point).</summary>
    private static Rect Extent(RectTransform rt)
    {
        var r = rt.Rect;
        var min = r.Min;
        var max = r.Max;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf)
            {
                var cr = child.Rect;
                var at = new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
                var s = new Vector2(child.LocalScale.X, child.LocalScale.Y);
                if (child.LocalRotation != Quaternion.Identity)
                {
                    // a part that turns (a glow behind a reward) reaches as far as its corners swing
                    var reach = new Vector2((cr.Size * s).Length() * 0.5f);
                    var middle = at + (cr.Center * s);
                    min = Vector2.Min(min, middle - reach);
                    max = Vector2.Max(max, middle + reach);
                    continue;
                }

                min = Vector2.Min(min, at + (cr.Min * s));
                max = Vector2.Max(max, at + (cr.Max * s));
            }
        }

        return Rect.MinMax(min, max);
    }

    internal static float ReservedBottom(RectTransform parent, Rect room)
    {
        var topPixels = BottomAdsTop?.Invoke() ?? 0f;
        if (topPixels <= 0)
        {
            return 0;
        }

        var local = parent.ScreenToLocal(new Vector2(0, topPixels));
        return Math.Clamp(local.Y - room.Y, 0, room.Height / 2);
    }
}

/// <summary>
/// Keeps the foot of an element that stretches down its panel (a scrolling list) clear of the ad strips
/// along the bottom of the screen: its bottom edge rises above them, by <see cref="Bottom"/> more.
/// </summary>
public sealed class ClearOfBottomAds : GameBehaviour
{
    public float Bottom;

    protected override void LateUpdate()
    {
        // stretched from top to bottom with its pivot at the top: the top inset stays, the height gives way
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent || rt.AnchorMin.Y != 0f || rt.AnchorMax.Y != 1f || rt.Pivot.Y != 1f)
        {
            return;
        }

        var reserved = Math.Max(FitOnScreen.ReservedBottom(parent, parent.Rect), 0f) + Bottom;
        var sizeY = rt.AnchoredPosition.Y - reserved;
        if (Math.Abs(rt.SizeDelta.Y - sizeY) > 0.01f)
        {
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, sizeY);
        }
    }
}

/// <summary>Where one running game's dialogs learn how much of the bottom of the screen the ads take.</summary>
internal sealed class FitHooks
{
    public Func<float>? BottomAdsTop { get; set; } = DesktopAdVisuals.BottomStripsTop;
}
