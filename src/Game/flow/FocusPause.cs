using TitanScope.Engine;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;

namespace TitanScope.Game.Flow;

/// <summary>
/// Stops a level that is being played when the window loses focus (the player's option, on by
/// default) and, when the player comes back, shows the pause menu instead of throwing them back into
/// the fight mid-shot.
/// </summary>
public sealed class FocusPause : GameBehaviour
{
    public const string PauseMenuPath = "UI/Prefabs/PauseMenu";

    private bool stopped;

    /// <summary>Whether the level is held because the window lost focus.</summary>
    public bool IsStopped => stopped;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            if (!stopped && PlayerOptions.IsOn(PlayerOptions.PauseOnFocusLoss) && InPlay())
            {
                stopped = true;
                PauseTime.Stop();
                Log.Info("Level held: the window lost focus");
            }

            return;
        }

        if (stopped)
        {
            stopped = false;
            if (UICanvasLayout.TopCanvas is not { } top || PoolManager.Instance?.CreatePool(PauseMenuPath, top.Transform) is null)
            {
                PauseTime.Resume();
            }
        }
    }

    private static bool InPlay() =>
        GameController.Instance is { b_GameEnd: false, playerView.b_InGame: true };
}
