/*
 * Checks the dust and debris that WorldPuffs draws, from their causes in the game and by direct
 * calls. A walking giant raises dust, a loop of calls pushes both kinds to their limits, and a
 * shattering car throws chunks. The counts on WorldPuffs say how many particles are alive, while
 * the particle systems are found by name in the scene to check where they are.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Tests.Creatures;
using TitanScope.Game.World.Content.Models;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.Tests.Effects;

/// <summary>Dust under giants' feet and debris from breaking props: seen where they happen, never more than their limit.</summary>
public sealed class WorldPuffsTests
{
    [Fact]
    public void A_walking_giant_kicks_up_dust_at_its_feet_that_settles_again()
    {
        using var w = new GiantWorld();
        w.Human(new Vector3(0, 0, 0));
        var giant = w.Giant("giant_slap", new Vector3(0, 0, 60f), 180f, GiantsMoveType.直奔目标攻击);
        w.Begin();

        Assert.True(w.RunUntil(() => WorldPuffs.DustCount > 0, 10f), "a walking giant raised no dust");
        var feet = new[] { giant.effect_FootL!.Position, giant.effect_FootR!.Position };
        // Single also fails if a second system named "dust" exists, so all dust must share one.
        var puff = w.Engine.Scenes.FindObjectsOfType<TitanScope.Engine.Rendering.ParticleSystem>().Single(p => p.GameObject.Name == "dust");
        // Either foot may have raised the puff, so the nearer one counts.
        Assert.True(feet.Min(f => Vector3.Distance(f, puff.Transform.Position)) < 6f, "the dust rose away from the giant's feet");

        // The giant has to stand still first; each further step would add dust and the count might
        // not reach zero.
        giant.f_Speed = 0f;
        giant.b_CanMove = false;
        Assert.True(w.RunUntil(() => WorldPuffs.DustCount == 0, 5f), "the dust never settled");
    }

    [Fact]
    public void Puffs_faster_than_they_settle_stay_within_their_limits_in_one_holder()
    {
        using var f = new GameFixture();
        f.Host.Tick();
        for (var i = 0; i < 500; i++)
        {
            WorldPuffs.Dust(new Vector3(i, 0, 0));
            WorldPuffs.Debris(new Vector3(0, 5, i), Color.Gray, 12f);
            // Ten ticks among 500 calls of each kind leave little time to settle, so both kinds
            // must run into their limits.
            if (i % 50 == 0)
                f.Host.Tick();
        }

        Assert.Equal(WorldPuffs.DustLimit, WorldPuffs.DustCount);
        Assert.Equal(WorldPuffs.DebrisLimit, WorldPuffs.DebrisCount);
        // One system for dust and one for debris under the shared holder, however many puffs were
        // asked for.
        Assert.Equal(2, f.Engine.Scenes.FindObjectsOfType<TitanScope.Engine.Rendering.ParticleSystem>().Count(p => p.Transform.Parent?.GameObject.Name == WorldPuffs.Name));

        f.Host.RunFor(3f);
        Assert.Equal(0, WorldPuffs.DustCount + WorldPuffs.DebrisCount);
    }

    [Fact]
    public void A_breaking_prop_throws_a_few_chunks_that_fall()
    {
        using var f = new GameFixture();
        var props = new GameObject("props").Transform;
        var car = VehicleModels.Create(props, "car", new Vector3(0, 0, 25f), 90f, 0, bus: false, breakable: true);
        var shatter = car.GetComponentInChildren<PropShatterMain>(true)!;
        f.Host.Tick();

        shatter.DoShatterFly();
        var debris = f.Engine.Scenes.FindObjectsOfType<TitanScope.Engine.Rendering.ParticleSystem>().Single(p => p.GameObject.Name == "debris");
        // The chunks exist as soon as the call returns, without a tick in between.
        Assert.InRange(WorldPuffs.DebrisCount, 4, 2 * WorldPuffs.ChunksPerBreak);
        var start = debris.LiveParticles.ToArray().Average(p => p.Position.Y);

        f.Host.RunFor(0.8f);
        // Average throws on an empty sequence, so some chunks must still be alive after 0.8 s for
        // the heights to be compared.
        Assert.True(debris.LiveParticles.ToArray().Average(p => p.Position.Y) < start, "the chunks did not fall");
    }
}
