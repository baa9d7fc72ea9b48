using TitanScope.Game.Framework;

namespace TitanScope.Game.Combat;

/// <summary>
/// A creature's health bar on the 2D HUD canvas, following its point on screen, with an edge arrow
/// when the creature is off screen. Taken from the pool "UI/Prefabs/HPHUD_Player".
/// </summary>
public class HPHUD : UIHUD
{
    public const string PoolName = "UI/Prefabs/HPHUD_Player";

    public bool b_showHUD;
    public bool b_showPoint;

    public bool IsShowHUD => b_showHUD;

    public virtual void LoadHp(int hp, int maxhp)
    {
    }

    public virtual void UpdateHp(int hp, ED_Void? callback) => callback?.Invoke();

    public virtual void SetHUDActive(bool b) => b_showHUD = b;

    public virtual void SetPointctive(bool b) => b_showPoint = b;
}
