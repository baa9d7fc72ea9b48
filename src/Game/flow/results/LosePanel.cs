using TitanScope.Engine.UI;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Flow;

/// <summary>
/// The result screen of a lost level ("UI/Prefabs/LosePanel_B"). The level controller fills the level
/// gold (0) and the scenery gold and listens to <see cref="ED_OnReset"/>, raised once on retry.
/// </summary>
public class LosePanel : UITool
{
    public const string PanelName = "LosePanel_B";

    public Button? btn_Reset;
    public int i_characterGold;
    public int i_shatterGold;
    public ED_Void? ED_OnReset;

    public override void SuperOnAwake() => btn_Reset?.OnClick.AddListener(OnClickReset);

    public override void SuperOnStart()
    {
    }

    /// <summary>Retry: the level controller restarts the scene, once.</summary>
    public virtual void OnClickReset()
    {
        var reset = ED_OnReset;
        ED_OnReset = null;
        reset?.Invoke();
    }
}
