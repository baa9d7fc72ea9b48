using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens.Options;

/// <summary>
/// Asked once, at the first start: how hard the giants should be. Normal is the one already chosen
/// (focused, and what the back key takes); the options screen changes it any time.
/// </summary>
public sealed class DifficultyPanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/DifficultyPanel";

    public Button? btn_Story;
    public Button? btn_Normal;
    public Button? btn_Hard;

    public override void SuperOnAwake()
    {
        btn_Story?.OnClick.AddListener(() => Choose(GameDifficulty.Story));
        btn_Normal?.OnClick.AddListener(() => Choose(GameDifficulty.Normal));
        btn_Hard?.OnClick.AddListener(() => Choose(GameDifficulty.Hard));
    }

    public override void SuperOnStart() => GameObject.Engine.GetSystem<FocusNavigator>().Focus(btn_Normal);

    protected override void OnEnable() => GameObject.Engine.GetSystem<BackKeyHolders>().Hold(this, () => Choose(GameDifficulty.Normal));

    protected override void OnDisable() => GameObject.Engine.GetSystem<BackKeyHolders>().Release(this);

    public void Choose(GameDifficulty difficulty)
    {
        PlayerOptions.Set(PlayerOptions.Difficulty, (int)difficulty);
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, null, 0.2f, Ease.Linear);
    }
}
