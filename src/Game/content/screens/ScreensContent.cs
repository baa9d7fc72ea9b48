/*
 * Connects panel paths to the functions that build them by passing each pair to
 * UIContent.RegisterPanel, after the screen sprites have been registered. The builders are handed
 * over as delegates and belong to ResultPanels, CollectionPanels and ProgressPanels. A new panel
 * of these kinds needs its own line in Register.
 */
using TitanScope.Engine;
using TitanScope.Game.Flow;
using TitanScope.Game.Screens;

namespace TitanScope.Game.Content;

/// <summary>Registers the result and progression panels under their resource paths.</summary>
public static class ScreensContent
{
    public static void Register()
    {
        ScreenSprites.Register();
        // The normal and the short path share one builder, so a change to BuildWin affects both.
        // The lose panel below is paired in the same way.
        UIContent.RegisterPanel(WinPanel.PrefabPath, ResultPanels.BuildWin);
        UIContent.RegisterPanel(WinPanel.ShortPrefabPath, ResultPanels.BuildWin);
        UIContent.RegisterPanel(LosePanel.PrefabPath, ResultPanels.BuildLose);
        UIContent.RegisterPanel(LosePanel.ShortPrefabPath, ResultPanels.BuildLose);
        UIContent.RegisterPanel(NewWeaponPanel.PrefabPath, CollectionPanels.BuildNewWeapon);
        UIContent.RegisterPanel(BulletUnlockPanel.PrefabPath, CollectionPanels.BuildBulletUnlock);
        UIContent.RegisterPanel(WeaponPanel.PrefabPath, CollectionPanels.BuildWeaponPanel);
        UIContent.RegisterPanel(BulletPanel.PrefabPath, CollectionPanels.BuildBulletPanel);
        UIContent.RegisterPanel(LevelUpAdsPanel.PrefabPath, ProgressPanels.BuildUpgradeOffer);
        UIContent.RegisterPanel(OnlineBPanel.PrefabPath, ProgressPanels.BuildOnlineB);
        UIContent.RegisterPanel(OnlinePanel.PrefabPath, ProgressPanels.BuildOnlineList);
        UIContent.RegisterPanel(OffLinePanel.PrefabPath, ProgressPanels.BuildOffline);
        UIContent.RegisterPanel(SignInPanel.PrefabPath, ProgressPanels.BuildSignIn);
    }
}
