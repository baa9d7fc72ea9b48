using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Framework;

/// <summary>
/// Localises a freshly made pool instance: every text (inactive ones too) whose object name starts
/// with "@" and is a string-table key shows that record's text; every image so named shows the game
/// atlas sprite named by that record's text. Names that are no key keep what was authored.
/// </summary>
public static class PoolLocalizer
{
    public static void Localize(GameObject instance)
    {
        foreach (var text in instance.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.GameObject.Name.StartsWith('@') && StringTemplate.Tem(text.GameObject.Name) is { } record)
            {
                SKUtils.SetText(text, record.text);
            }
        }

        foreach (var image in instance.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.GameObject.Name.StartsWith('@') && StringTemplate.Tem(image.GameObject.Name) is { } record)
            {
                image.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, record.text);
            }
        }
    }
}
