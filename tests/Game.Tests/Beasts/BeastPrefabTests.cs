/*
 * Checks that each beast prefab has its hit points, body zones and links, and still has them after
 * a second set-up pass. BeastFixture registers the prefabs; the test instantiates one, calls
 * DoLoad on its tools again, runs a frame and then compares.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;

namespace TitanScope.Game.Tests.Beasts;

public sealed class BeastPrefabTests
{
    [Theory]
    [InlineData(BeastPrefabs.GreatApe, 110, new[] { BodyPart.Body, BodyPart.Head, BodyPart.LeftArm, BodyPart.RightArm, BodyPart.LeftThigh, BodyPart.RightThigh })]
    [InlineData(BeastPrefabs.GreatApeBoss, 220, new[] { BodyPart.Body, BodyPart.Head, BodyPart.LeftArm, BodyPart.RightArm, BodyPart.LeftThigh, BodyPart.RightThigh })]
    [InlineData(BeastPrefabs.WingedMonster, 100, new[] { BodyPart.Body, BodyPart.Head, BodyPart.Eye, BodyPart.LeftWing, BodyPart.RightWing })]
    [InlineData(BeastPrefabs.WingedMonsterBoss, 200, new[] { BodyPart.Body, BodyPart.Head, BodyPart.Eye, BodyPart.LeftWing, BodyPart.RightWing })]
    public void Each_prefab_has_its_zones_and_keeps_its_hit_points_when_a_map_prepares_it_again(string name, int hp, BodyPart[] parts)
    {
        using var f = new BeastFixture();
        var go = Resources.LoadPrefab(BeastPrefabs.Folder + name)!.Instantiate(Vector3.Zero, Quaternion.Identity);
        var creature = go.GetComponent<CharacterController>()!;

        // a map builder runs every set-up pass once more after placing the creature
        foreach (var tool in go.GetComponentsInChildren<CommonInheritTool>(true))
        {
            tool.DoLoad();
        }

        f.Host.Tick();
        // Current and maximum hit points must both match the table, 110 for the great ape for
        // example, so a repeated pass may not add to them.
        Assert.Equal(hp, creature.f_Hp);
        Assert.Equal(hp, creature.f_MaxHp);
        // Several zones may share a body part, and their order does not matter, so duplicates are
        // dropped and both sides are sorted.
        Assert.Equal(parts.OrderBy(p => p), creature.s_PropGiantsBody.Select(z => z.en_BodyPart).Distinct().OrderBy(p => p));
        // Each zone must refer back to this very instance, not to the prefab.
        Assert.All(creature.s_PropGiantsBody, z => Assert.Same(creature, z.sPropCharacter));
        Assert.All(creature.s_PropGiantsBody, z => Assert.NotNull(z.MeshRenderer));
        Assert.NotNull(creature.an_CharacterAn);
        Assert.NotNull(creature.tran_HUD);
    }
}
