/*
 * Opens the panel from the caller's folder and hands it the level's figures and follow-up callback
 * in the setup action, before its start code counts and pays them. The result is null when there
 * is no UIManager.
 */
using TitanScope.Engine.Tweening;
using TitanScope.Game.Flow;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens.Results;

/// <summary>Opens the win and lose panels for the level flow.</summary>
public sealed class ResultScreens : IResultScreens
{
    public UITool? OpenWin(string folder, int characterGold, int kills, int shatterGold, int basePaid, ED_Void onNext) =>
        UIManager.Instance?.Open<WinPanel>(folder + WinPanel.PanelName, UICanvasLayout.MainCanvas, p =>
        {
            p.i_characterGold = characterGold;
            p.i_KillCount = kills;
            p.i_shatterGold = shatterGold;
            // Subtracted from whatever the panel pays: with 300 already paid, a payout of 900 adds
            // 600.
            p.i_BasePaid = basePaid;
            p.ED_OnNext += onNext;
        });

    public UITool? OpenLose(string folder, Func<int> shatterGold, ED_Void onReset, LoseCause cause = LoseCause.Unknown) =>
        UIManager.Instance?.Open<LosePanel>(folder + LosePanel.PanelName, UICanvasLayout.MainCanvas, p =>
        {
            p.en_Cause = cause;
            p.i_characterGold = 0;
            // Evaluated during setup; with character gold at 0, this is the whole consolation.
            p.i_shatterGold = shatterGold();
            p.ED_OnReset += onReset;
        }, UIManager.OpenType.None, 0.3f, Ease.Linear);
}
