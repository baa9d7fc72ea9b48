/*
 * Tweens a material's named float and colour values through getter and setter closures, with the
 * material set as the tween's target.
 */
namespace TitanScope.Engine.Tweening;

using TitanScope.Engine.Rendering;

/// <summary>Tween shortcuts for named material values ("_Opacity", "_Emission", colours).</summary>
public static class MaterialTweens
{
    /// <summary>
    /// SetTarget's result must still be a ValueTween&lt;float&gt;, or this cast throws. Both
    /// closures pass the name on each call, so no value is cached here.
    /// </summary>
    public static ValueTween<float> TweenFloat(this Material m, string name, float to, float duration) =>
        (ValueTween<float>)Tweens.To(() => m.GetFloat(name), v => m.SetFloat(name, v), to, duration).SetTarget(m);

    public static ValueTween<Color> TweenColor(this Material m, string name, Color to, float duration) =>
        (ValueTween<Color>)Tweens.To(() => m.GetColor(name), v => m.SetColor(name, v), to, duration).SetTarget(m);

    /// <summary>Fades the whole surface ("_Opacity").</summary>
    public static ValueTween<float> TweenOpacity(this Material m, float to, float duration) => m.TweenFloat(Material.OpacityName, to, duration);
}
