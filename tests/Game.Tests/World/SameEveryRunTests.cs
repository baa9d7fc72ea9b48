using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.Tests.World;

/// <summary>
/// A tower breaks into the same blocks in every run of the game: the cuts are written out here, so a
/// cut seeded from something a process picks afresh (the runtime's hash seed) fails in every run.
/// </summary>
public sealed class SameEveryRunTests
{
    [Theory]
    [InlineData(12, 30, 9, "3,2,2,3,2", "4,2,2,3,4,2,2,3,2,3,3", "3,2,2,2")]
    [InlineData(5, 8, 5, "2,3", "2,3,3", "3,2")]
    public void A_towers_cuts_are_the_same_in_every_run(int x, int y, int z, string xs, string ys, string zs)
    {
        var (cx, cy, cz) = ShatterModels.Cuts((x, y, z));
        Assert.Equal((xs, ys, zs), (string.Join(",", cx), string.Join(",", cy), string.Join(",", cz)));
    }
}
