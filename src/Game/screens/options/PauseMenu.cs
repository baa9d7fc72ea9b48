/*
 * Resuming from the button or from the back key, which the menu holds while enabled, takes the
 * same path: the pause ends first, then the menu fades out and is destroyed. Opening the options
 * leaves this menu in place beneath them.
 */
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Screens.Options;

/// <summary>The level held while the player was away: resume it, or look at the options first.</summary>
public sealed class PauseMenu : UITool
{
    public const string PrefabPath = "UI/Prefabs/PauseMenu";

    public Button? btn_Resume;
    public Button? btn_Options;

    public override void SuperOnAwake()
    {
        btn_Resume?.OnClick.AddListener(Resume);
        btn_Options?.OnClick.AddListener(() => UIManager.Instance?.Open<OptionsPanel>(OptionsPanel.PrefabPath, UICanvasLayout.TopCanvas));
    }

    public override void SuperOnStart()
    {
    }

    protected override void OnEnable()
    {
        GameObject.Engine.GetSystem<BackKeyHolders>().Hold(this, Resume);
        Log.Info("Shown: pause menu");
    }

    /// <summary>
    /// Pairs with the hold taken in OnEnable, so a disabled menu doesn't keep the back key.
    /// </summary>
    protected override void OnDisable() => GameObject.Engine.GetSystem<BackKeyHolders>().Release(this);

    public void Resume()
    {
        // Doesn't wait for the fade, and still runs when there is no UIManager to close the menu.
        PauseTime.Resume();
        Log.Info("Resumed");
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, null, 0.15f, Ease.Linear);
    }
}
