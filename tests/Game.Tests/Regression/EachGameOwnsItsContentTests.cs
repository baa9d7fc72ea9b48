/*
 * Compares what static getters and a report-once log call give under two HeadlessHost instances.
 * None of these calls is handed a host, so each answers for whichever engine is current, and
 * starting a host makes its engine current. The order in which hosts start, end and are made
 * current again is therefore what each test exercises.
 */
using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.Combat.Content.Weapons;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.Creatures.Content.Ape;
using TitanScope.Game.Flow;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// What a game builds for itself (materials a prop may recolour, meshes, clips) and what it remembers
/// (problems it already reported) belong to that game: a second game in the process gets its own,
/// and the first still finds what it had.
/// </summary>
public sealed class EachGameOwnsItsContentTests
{
    /// <summary>
    /// Each entry holds a delegate, not the object, so nothing is built until the test has a host
    /// running.
    /// </summary>
    public static TheoryData<string, Func<object>> Content => new()
    {
        { "creature skin", static () => CreatureMaterials.Skin },
        { "glowing eye", static () => CreatureMaterials.Eye(new Color(1f, 0.2f, 0.1f)) },
        { "the dead's black", static () => HumanModel.Black },
        { "flat prop colour", static () => Palette.VertexColoured },
        { "city facade", static () => WindowTextures.Facade(0) },
        { "weapon part", static () => ModelParts.Mat(new Color(0.3f, 0.3f, 0.3f)) },
        { "burnt helicopter", static () => HelicopterModel.BurntMaterial },
        { "rock mesh", static () => NatureModels.Get("rock", 1)! },
        { "great ape's clips", static () => GreatApeAnimator.Controller },
        { "helicopter's bob", static () => HelicopterBob.Controller() },
    };

    [Theory]
    [MemberData(nameof(Content))]
    public void A_second_game_builds_its_own_and_the_first_keeps_what_it_had(string what, Func<object> get)
    {
        using var first = new HeadlessHost();
        var mine = get();
        // Without this check a getter that builds a new object on each call would pass the
        // comparison with the second game.
        Assert.Same(mine, get());
        using (new HeadlessHost())
        {
            Assert.False(ReferenceEquals(mine, get()), $"the second game shares the first game's {what}");
        }

        // The second host had taken over as current, so the first must be made current before its
        // content is asked for again.
        first.Engine.MakeCurrent();
        Assert.Same(mine, get());
    }

    [Fact]
    public void A_problem_reported_in_one_game_is_reported_again_in_the_next()
    {
        var logged = new LogCapture();
        try
        {
            using (new HeadlessHost())
            {
                LevelMapChoice.ReportOnce("no-such-map", "level: no map 'no-such-map'");
                LevelMapChoice.ReportOnce("no-such-map", "level: no map 'no-such-map'");
            }

            using (new HeadlessHost())
            {
                LevelMapChoice.ReportOnce("no-such-map", "level: no map 'no-such-map'");
            }
        }
        finally
        {
            logged.Dispose();
        }

        // Three calls give two entries: one from the pair in the first game, one from the second.
        // Memory shared by both games would give 1, and no memory at all 3.
        Assert.Equal(2, logged.Entries.Count(e => e.Message.Contains("no-such-map", StringComparison.Ordinal)));
    }
}
