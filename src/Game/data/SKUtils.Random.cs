using TitanScope.Engine;

namespace TitanScope.Game.Data;

public static partial class SKUtils
{
    /// <summary>A uniformly chosen element; the default value (and a warning) for an empty list.</summary>
    public static T Random<T>(IReadOnlyList<T> list)
    {
        if (list is null || list.Count == 0)
        {
            Log.Warning("SKUtils.Random: the list is empty");
            return default!;
        }

        return list[GameRandom.Range(0, list.Count)];
    }

    public static T Random<T>(List<T> list) => Random((IReadOnlyList<T>)list);
}
