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
    private static readonly List<Text> Texts = [];
    private static readonly List<Image> Images = [];

    public static void Localize(GameObject instance)
    {
        Texts.Clear();
        instance.GetComponentsInChildren(Texts, includeInactive: true);
        foreach (var text in Texts)
        {
            if (text.GameObject.Name.StartsWith('@') && StringTemplate.Tem(text.GameObject.Name) is { } record)
            {
                SKUtils.SetText(text, record.text);
            }
        }

        Images.Clear();
        instance.GetComponentsInChildren(Images, includeInactive: true);
        foreach (var image in Images)
        {
            if (image.GameObject.Name.StartsWith('@') && StringTemplate.Tem(image.GameObject.Name) is { } record)
            {
                image.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, record.text);
            }
        }

        Texts.Clear();
        Images.Clear();
    }
}
