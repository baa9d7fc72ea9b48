/*
 * Connects the result and progression screens to the rest of the game at start-up. Register sets
 * up the sprites, the result service and a builder for each panel path, then calls InstallHooks to
 * fill the delegates through which the level flow reaches these screens. Builders are passed as
 * methods and are not run here. ShopPage serves two of those hooks by linking a newly built page
 * to the shop above it.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Flow;
using TitanScope.Game.Flow.Content;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.Screens.Results;

namespace TitanScope.Game.Screens.Content;

/// <summary>Registers the result and progression panels under their resource paths.</summary>
public static class ScreensContent
{
    public static void Register()
    {
        ScreenSprites.Register();
        // The service is set only when an engine is current; the panels and hooks below are
        // registered either way.
        if (GameEngine.Current is not null)
        {
            GameServices.Set<IResultScreens>(new ResultScreens());
        }

        UIContent.RegisterPanel(WinPanel.PrefabPath, ResultPanels.BuildWin);
        // The short path gets the same builder as the full one, so either path leads to an
        // identical tree.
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
        UIContent.RegisterPanel(Options.OptionsPanel.PrefabPath, OptionsPanels.BuildOptions);
        UIContent.RegisterPanel(Options.PauseMenu.PrefabPath, OptionsPanels.BuildPauseMenu);
        UIContent.RegisterPanel(Options.DifficultyPanel.PrefabPath, OptionsPanels.BuildDifficulty);
        InstallHooks();
    }

    /// <summary>Puts the screens where the level flow and its panels ask for them; a hook someone already set stays.</summary>
    private static void InstallHooks()
    {
        // Each assignment acts only on a null hook, so a replacement must be set before Register
        // runs, and a second Register leaves the hooks as they are.
        IdleEarningsHooks.OpenGame ??= OffLinePanel.OpenGame;
        IdleEarningsHooks.CloseGame ??= OffLinePanel.CloseGame;
        IdleEarningsHooks.OnlineRestTime ??= OnlineGold.OnlineRestTime;
        IdleEarningsHooks.OfflineRestTime ??= OnlineGold.OfflineRestTime;
        IdleEarningsHooks.GameStarted ??= Absence.AtStart;
        IdleEarningsHooks.GameQuitting ??= Absence.AtQuit;
        IdleEarningsHooks.StillAlive ??= Absence.StillAlive;
        IdleEarningsHooks.SignInPanelOpened ??= panel => OffLinePanel.sSignInPanel = panel;
        // The button is searched for at the moment of the call, not now, because it belongs to a
        // scene. Without an engine or a button the call does nothing.
        RpgGuideHooks.StartGuideRPG ??= static () => GameEngine.Current?.Scenes.FindObjectOfType<RPGButton>()?.StartGuideRPG();
        // The page is built under the host first, and only then does ShopPage receive it and look
        // for the shop.
        FlowPanels.BuildWeaponPage ??= host => ShopPage(host, CollectionPanels.BuildWeaponPage(host), bullets: false);
        FlowPanels.BuildBulletPage ??= host => ShopPage(host, CollectionPanels.BuildBulletPage(host), bullets: true);
        FlowPanels.BuildOnlineArea ??= host =>
        {
            ProgressPanels.BuildOnlineGold(host, Vector2.Zero);
            ProgressPanels.BuildOnlineTips(host, new Vector2(40, 160));
        };
        FlowPanels.BuildUpgradeArea ??= host => ProgressPanels.BuildUpgradeRow(host);
        FlowPanels.BuildRpgButton ??= host => ProgressPanels.BuildRpgButton(host, Vector2.Zero);
    }

    // the shop frame finds its pages through its own fields: the page tells the frame it is there
    private static void ShopPage(RectTransform host, GameBehaviour page, bool bullets)
    {
        // Climbs from the host's parent towards the root and stops at the nearest ItemPanel, so
        // the page may sit at any depth below the shop. The host itself is not checked. If no
        // ancestor has an ItemPanel, the page stays built but no field is set.
        for (var t = host.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ItemPanel>() is { } shop)
            {
                if (bullets)
                {
                    shop.sBulletPanel = page;
                }
                else
                {
                    shop.sWeaponPanel = page;
                }

                return;
            }
        }
    }
}
