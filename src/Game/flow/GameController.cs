using TitanScope.Engine;
using TitanScope.Game.Combat;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;
using TitanScope.Game.Services;

namespace TitanScope.Game.Flow;

/// <summary>
/// Runs one level from start to result: picks and loads the map, shows the home panel, plays the intro
/// when the player presses start, opens the in-game panel, slows time for the bullet-time shot, shakes
/// the camera when a giant stamps, decides between the win and lose screens, and reloads the scene for
/// the next attempt. Every level is one life of the game scene.
/// </summary>
public class GameController : GameBehaviour
{
    public static GameController? Instance { get; private set; }

    public PlayerView? playerView;
    public bool b_Test;
    public bool b_GameEnd;
    public GameObject? City;
    public MapController? sMapController;
    public UITool? sHomePanel;
    public UITool? sGamePanel;
    public UITool? sWinPanel;
    public UITool? sLosePanel;
    public MapTemplate? temp_map;
    public ABTest en_abTestAds = ABTest.A;
    public ABTest en_abTestMix2 = ABTest.B;
    public ABTest en_abTestDeathAnim = ABTest.A;

    /// <summary>Raised once per shot that uses up a bullet of the level's allowance.</summary>
    public ED_Void? OnClickBullet;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed)
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public virtual void DoShake(Transform tran_Body)
    {
    }

    public virtual void AnimatorBulletTimeStart(float timescale) => sMapController?.AnimatorBulletTimeStart(timescale);

    public virtual void AnimatorBulletTimeEnd() => sMapController?.AnimatorBulletTimeEnd();

    public virtual void GameWin()
    {
        if (b_GameEnd)
            return;
        b_GameEnd = true;
        if (playerView is not null)
            playerView.b_InGame = false;
    }

    public virtual void GameLose()
    {
        if (b_GameEnd)
            return;
        b_GameEnd = true;
        if (playerView is not null)
            playerView.b_InGame = false;
    }

    public virtual void RestGame()
    {
    }

    /// <summary>True while any giant, flying creature or great ape of the map lives.</summary>
    public bool HasLiveAI() => sMapController is not null && sMapController.Enemies.Any(e => !e.b_IsDie);
}
