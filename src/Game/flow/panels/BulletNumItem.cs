using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Flow.Panels;

/// <summary>One bullet of the in-game panel's bullet row: white while the bullet is left, dark once fired.</summary>
public class BulletNumItem : GameBehaviour
{
    public static readonly Color Spent = new(0.12f, 0.13f, 0.16f, 0.85f);

    public Image? icon;
    public int index;

    public bool IsSpent { get; private set; }

    public void Init(int i)
    {
        index = i;
        GameObject.SetActive(true);
        AddBullet();
    }

    public void AddBullet()
    {
        IsSpent = false;
        if (icon is not null)
            icon.Color = Color.White;
    }

    public void RemoveBullet()
    {
        IsSpent = true;
        if (icon is not null)
            icon.Color = Spent;
    }
}
