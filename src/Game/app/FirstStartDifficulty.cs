/*
 * Waits, frame by frame, until the home panel is active and the UI is free to show a popup, then
 * opens the difficulty panel once.
 */
using TitanScope.Engine;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Screens.Options;

namespace TitanScope.Game.App;

/// <summary>On a player's first start, asks for a difficulty once the home screen is up (Normal is chosen already).</summary>
public sealed class FirstStartDifficulty : EngineSystem
{
    private bool done;

    protected override void AfterUpdate(float dt, float unscaledDt)
    {
        if (done)
        {
            return;
        }

        // Tests whether a value is stored, not which one; a stored choice ends the waiting for
        // good.
        if (Data.GamePlayerPrefs.HasKey(PlayerOptions.Difficulty.Key))
        {
            done = true;
            return;
        }

        if (Engine.Scenes.FindObjectOfType<HomePanel>() is { GameObject.ActiveInHierarchy: true, IsDestroyed: false } && UIManager.Instance is { IsMasking: false } ui && UICanvasLayout.TopCanvas is { } top)
        {
            // Set before opening, so later frames cannot stack a second panel.
            done = true;
            ui.Open<DifficultyPanel>(DifficultyPanel.PrefabPath, top, null, UIManager.OpenType.Popup, 0.25f);
        }
    }
}
