using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game;

/// <summary>
/// Localises fresh pool instances: every text (inactive ones included) whose object name begins with
/// "@" and is a key of the string table gets that record's text; every image so named gets the
/// game-atlas sprite named by the record's text. Other names keep what was authored.
/// </summary>
public static class UILocalizer
{
    public static void Install() => PoolManager.LocalizeInstance = Localize;

    public static void Localize(GameObject go)
    {
        foreach (var text in go.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.Name.StartsWith('@') && StringTemplate.Tem(text.Name) is { } record)
            {
                SKUtils.SetText(v => text.Value = v, record.text);
            }
        }

        foreach (var image in go.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Name.StartsWith('@') && StringTemplate.Tem(image.Name) is { } record)
            {
                image.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, record.text);
            }
        }
    }
}
