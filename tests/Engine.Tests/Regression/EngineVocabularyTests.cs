/*
 * Uses reflection on the engine assembly to keep game terms out of its public names. One test pins
 * the public static fields of LayerMask, the other searches exported types and their members for
 * forbidden words.
 */
using System.Reflection;
using TitanScope.Engine.Physics;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>The engine knows layers by number and mask only; what a layer is for is the game's word.</summary>
public sealed class EngineVocabularyTests
{
    private static readonly string[] GameWords = ["Grenade", "Creature", "HitZone", "Helicopter", "Human", "ShotMask", "BodyPart", "Shatter", "Rocket"];

    [Fact]
    public void The_layer_mask_type_names_no_layer()
    {
        var fields = typeof(LayerMask).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name);
        Assert.Equal(["Everything"], fields);
    }

    [Fact]
    public void No_public_engine_name_is_a_game_word()
    {
        // DeclaredOnly leaves inherited members out, and each type's own name is appended to its
        // members. The match is case-sensitive and finds parts of names: "Human" would flag
        // "HumanPose" but not "Inhuman".
        var names = typeof(GameEngine).Assembly.GetExportedTypes()
            .SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(m => t.Name + "." + m.Name).Append(t.Name))
            .Where(n => GameWords.Any(w => n.Contains(w, StringComparison.Ordinal)))
            .ToList();
        Assert.True(names.Count == 0, string.Join(", ", names));
    }
}
