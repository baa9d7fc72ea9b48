using TitanScope.Engine;
using TitanScope.Engine.UI;
using EngineTexture = TitanScope.Engine.Rendering.Texture;

namespace TitanScope.Game.Framework.UI;

/// <summary>Sprites by atlas and name. Atlases load from "UI/Game" and "UI/Weapon" on first use; answers are kept for the run, misses included.</summary>
public static class UIAtlas
{
    public enum AtlasType
    {
        Game = 0,
        Weapon = 1,
    }

    // each running game keeps the answers of its own resources
    private static Dictionary<AtlasType, (SpriteAtlas? Atlas, Dictionary<string, Sprite?> Map)> Atlases => GameServices.State<AtlasAnswers>().ByType;

    public static Sprite? GetSprite(AtlasType type, string name)
    {
        var atlases = Atlases;
        if (!atlases.TryGetValue(type, out var entry))
        {
            var atlas = Resources.Load<SpriteAtlas>("UI/" + type);
            if (atlas is null)
            {
                Log.Warning($"no sprite atlas at UI/{type}");
            }

            entry = (atlas, new Dictionary<string, Sprite?>(StringComparer.Ordinal));
            atlases[type] = entry;
        }

        if (!entry.Map.TryGetValue(name, out var sprite))
        {
            sprite = entry.Atlas?.GetSprite(name);
            entry.Map[name] = sprite;
        }

        return sprite;
    }

    /// <summary>Forgets loaded atlases and answers (tests, content reloads).</summary>
    public static void Reset() => Atlases.Clear();
}

/// <summary>Textures under "UI/Texture/".</summary>
public static class UITexture
{
    public const string Folder = "UI/Texture/";

    public static EngineTexture? Getexture(string name) => Resources.Load<EngineTexture>(Folder + name);
}

/// <summary>The atlases one running game loaded and the sprites it asked them for, misses included.</summary>
internal sealed class AtlasAnswers
{
    public Dictionary<UIAtlas.AtlasType, (SpriteAtlas? Atlas, Dictionary<string, Sprite?> Map)> ByType { get; } = [];
}
