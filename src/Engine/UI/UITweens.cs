/*
 * Builds tweens from a getter and setter over a live property, plus an end value and a duration.
 * Tweens on graphics, images and groups get the component as their target; those on rect
 * transforms get the GameObject.
 */
using System.Numerics;
using TitanScope.Engine.Tweening;

namespace TitanScope.Engine.UI;

/// <summary>Tween shortcuts for UI: colours and alphas of graphics and groups, anchored positions and sizes.</summary>
public static class UITweens
{
    /// <summary>
    /// Alpha is part of the colour, so pass the current alpha in the end value to leave opacity
    /// alone.
    /// </summary>
    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g);

    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tweens.To(() => g.Color.A, v => g.Alpha = v, to, duration).SetTarget(g);

    /// <summary>
    /// UISystem multiplies group alpha down the hierarchy, so this fades the children too, except
    /// under a group that ignores its parents.
    /// </summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, to, duration).SetTarget(group);

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration).SetTarget(rt.GameObject);

    /// <summary>
    /// The setter rereads Y on each write, so an X and a Y tween can run together. TweenAnchorPos
    /// writes both axes and would overwrite either.
    /// </summary>
    public static Tween TweenAnchorPosX(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = new Vector2(v, rt.AnchoredPosition.Y), to, duration).SetTarget(rt.GameObject);

    public static Tween TweenAnchorPosY(this RectTransform rt, float to, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), to, duration).SetTarget(rt.GameObject);

    public static Tween TweenSizeDelta(this RectTransform rt, Vector2 to, float duration) =>
        Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, to, duration).SetTarget(rt.GameObject);

    public static Tween TweenFillAmount(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);
}
