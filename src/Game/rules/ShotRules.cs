using TitanScope.Engine.Physics;

namespace TitanScope.Game.Rules;

/// <summary>The numbers of a rifle shot: its reach, what the kill prediction sees, the order of its hits.</summary>
public static class ShotRules
{
    /// <summary>How far a shot's cast reaches, in metres.</summary>
    public const float ShotLength = 200f;

    /// <summary>
    /// The layers the kill prediction casts against: a penetrating round looks through scenery to the
    /// creatures behind it; any other round sees what the shot itself would hit.
    /// </summary>
    public static int PredictionMask(bool penetrates, int shotMask) => penetrates ? GameLayers.PenetrateKillMask : shotMask;

    /// <summary>Sorts <paramref name="hits"/> nearest first; hits at equal distances keep the order the cast found them in.</summary>
    public static void SortStable(List<RaycastHit> hits, IComparer<RaycastHit> byDistance)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && byDistance.Compare(hits[j], h) > 0)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = h;
        }
    }
}
