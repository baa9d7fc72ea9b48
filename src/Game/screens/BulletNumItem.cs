using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Screens;

/// <summary>One bullet of the level's allowance on the in-game panel: white while it is left, black once fired.</summary>
public sealed class BulletNumItem : GameBehaviour
{
    public static readonly Color Spent = new(0.08f, 0.08f, 0.1f, 0.85f);

    public Image? icon;
    public int index;

    public void Init(int i)
    {
        icon ??= GetComponent<Image>() ?? ScreenTools.Find<Image>(GameObject, "icon");
        index = i;
        if (icon is not null)
        {
            icon.Color = Color.White;
        }

        GameObject.SetActive(true);
    }

    public void AddBullet()
    {
        if (icon is not null)
        {
            icon.Color = Color.White;
        }
    }

    public void RemoveBullet()
    {
        if (icon is not null)
        {
            icon.Color = Spent;
        }
    }
}
