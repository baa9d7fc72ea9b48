/*
 * Checks how a shot is predicted: which layers the prediction ray sees, and in which order its
 * hits are handled. Both rules are static, so the hits are built by hand and no physics scene is
 * needed.
 */
using System.Numerics;
using TitanScope.Engine.Physics;
using TitanScope.Game.Rules;

namespace TitanScope.Game.Tests.Rules;

public sealed class ShotRulesTests
{
    [Theory]
    [InlineData(true, 1 << 3)]
    [InlineData(false, 1 << 3)]
    [InlineData(false, 0)]
    public void A_penetrating_round_predicts_through_scenery_any_other_sees_what_its_shot_sees(bool penetrates, int shotMask)
    {
        var expected = penetrates ? GameLayers.PenetrateKillMask : shotMask;
        Assert.Equal(expected, ShotRules.PredictionMask(penetrates, shotMask));
    }

    [Fact]
    public void The_penetrating_prediction_sees_fewer_layers_than_a_plain_shot()
    {
        // scenery layers the shot stops at are what the penetrating prediction looks through
        Assert.NotEqual(GameLayers.ShotMask, GameLayers.PenetrateKillMask);
        // Equality after the AND means that each penetrating layer is also a shot layer; with the
        // inequality above, it is a strict subset.
        Assert.Equal(GameLayers.PenetrateKillMask, GameLayers.PenetrateKillMask & GameLayers.ShotMask);
    }

    // distances in the order the cast reported them; the expected order by index into that list
    [Theory]
    [InlineData(new[] { 5f, 5f, 5f }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 9f, 5f, 5f, 1f }, new[] { 3, 1, 2, 0 })]
    [InlineData(new[] { 2f, 1f, 2f, 1f }, new[] { 1, 3, 0, 2 })]
    [InlineData(new[] { 3f }, new[] { 0 })]
    public void Hits_go_nearest_first_and_equal_distances_keep_the_casts_order(float[] distances, int[] expected)
    {
        // The original index travels in Point.X, so the order can be read back after sorting.
        var hits = distances.Select((d, i) => new RaycastHit(null!, new Vector3(i, 0, 0), Vector3.UnitZ, d)).ToList();
        // List.Sort may swap equal items. For 9, 5, 5, 1 the result must be 3, 1, 2, 0, with the
        // two fives in cast order.
        ShotRules.SortStable(hits, new RaycastHitComparer());
        Assert.Equal(expected, hits.Select(h => (int)h.Point.X));
    }
}
