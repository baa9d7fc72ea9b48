using TitanScope.Engine;

namespace TitanScope.Game.World.Props;

internal static class TransformChildren
{
    /// <summary>A snapshot of the direct children, safe to walk while they are moved away.</summary>
    public static Transform[] ChildArray(this Transform t)
    {
        var result = new Transform[t.ChildCount];
        for (var i = 0; i < result.Length; i++)
            result[i] = t.GetChild(i);
        return result;
    }
}
