using TitanScope.Engine.UI;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Flow;

/// <summary>
/// The result screen of a won level ("UI/Prefabs/WinPanel_B"). The level controller fills the kills,
/// the level gold and the scenery gold before its first frame and listens to <see cref="ED_OnNext"/>,
/// which the screen raises once when the player continues.
/// </summary>
public class WinPanel : UITool
{
    public const string PanelName = "WinPanel_B";

    public Button? btn_Next;
    public int i_KillCount;
    public int i_characterGold;
    public int i_shatterGold;
    /// <summary>
    /// Invoked at most once per assignment: DoNext clears it before the call.
    /// </summary>
    public ED_Void? ED_OnNext;

    public override void SuperOnAwake() => btn_Next?.OnClick.AddListener(OnClickNext);

    public override void SuperOnStart()
    {
    }

    /// <summary>Continue: hands control back to the level controller, once.</summary>
    public virtual void OnClickNext()
    {
        var next = ED_OnNext;
        ED_OnNext = null;
        next?.Invoke();
    }
}
