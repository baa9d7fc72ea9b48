using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Combat;
using TitanScope.Game.Data;
using TitanScope.Game.Economy;
using TitanScope.Game.Flow.Panels;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Loading;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Services;
using TitanScope.Game.World.Content.Models;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Flow;

/// <summary>
/// Runs one level from start to result: picks and loads the map, shows the home panel, plays the intro
/// when the player presses start, opens the in-game panel, slows time for the bullet-time shot, shakes
/// the camera when a giant stamps, decides between the win and lose screens, and reloads the scene for
/// the next attempt. Every level is one life of the game scene.
/// </summary>
public class GameController : GameBehaviour, ILevelDirector
{
    public const string HomePanelPath = "UI/Prefabs/HomePanel";
    public const string GamePanelPath = "UI/Prefabs/GamePanel";
    public const string PanelFolder = "UI/Prefabs/";
    public const string TestMapName = "level_test";
    public const string GameStartTimeKey = "GameStartTime";

    /// <summary>How long after the last kill, or the lost attack, the result screen opens (game time).</summary>
    public const float ResultDelay = 2f;

    /// <summary>A stamp this far from the camera or farther does not shake it.</summary>
    public const float ShakeRange = 130f;

    /// <summary>The intro events the camera-control animator raises, in the order a default intro plays them.</summary>
    public static readonly ImmutableArray<string> IntroEvents = ["GiantsAttack", "LookSmallHuman", "LookGiants", "StartAction", "EndMovieView"];

    /// <summary>The running game's level flow, while its scene is up.</summary>
    public static GameController? Instance => GameServices.Get<GameController>();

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

    /// <summary>How often a running game marks itself alive (a killed game is paid offline gold from then).</summary>
    public const double AliveEverySeconds = 60;

    private bool introEnded;
    private double aliveSince;
    private bool restarting;

    ABTest ILevelDirector.Mix2Group => en_abTestMix2;

    CommonInheritTool? ILevelDirector.Map => sMapController;

    GameBehaviour? ILevelDirector.PlayerView => playerView;

    Transform? ILevelDirector.GoldFlyTarget => playerView?.tran_GoldFly;

    ED_Void? ILevelDirector.OnClickBullet => OnClickBullet;

    /// <summary>True from the start press until the in-game panel opens.</summary>
    public bool IsIntroRunning { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed)
        {
            GameServices.Set(this);
            GameServices.Set<ILevelDirector>(this);
        }

        _ = GameManager.Inst;
        if (GameManager.TakeRunStart())
            IdleEarningsHooks.GameStarted?.Invoke();
        IdleEarningsHooks.OpenGame?.Invoke();
        aliveSince = Time.UnscaledNow;
        GetABTest();
        SKUtils.TimeSlow(1f, 0.01f);
        if (!SoundManager.IsBackgroundMute)
            SoundManager.Instance?.PlayBackground("bgm", 0f);
    }

    protected override void Start()
    {
        BindIntroEvents();
        LoadMap();
        OpenHomePanel();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            GameServices.Clear(this);
            GameServices.Clear<ILevelDirector>(this);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            IdleEarningsHooks.OnlineRestTime?.Invoke();
            IdleEarningsHooks.OpenGame?.Invoke();
        }
        else
        {
            IdleEarningsHooks.OfflineRestTime?.Invoke();
            IdleEarningsHooks.CloseGame?.Invoke();
        }
    }

    protected override void OnApplicationQuit() => IdleEarningsHooks.GameQuitting?.Invoke();

    protected override void Update()
    {
        if (Time.UnscaledNow - aliveSince >= AliveEverySeconds)
        {
            aliveSince = Time.UnscaledNow;
            IdleEarningsHooks.StillAlive?.Invoke();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            IdleEarningsHooks.CloseGame?.Invoke();
        else
            IdleEarningsHooks.OpenGame?.Invoke();
    }

    /// <summary>Reads the three remote test groups; a value that names no group keeps the default, with one warning.</summary>
    public void GetABTest()
    {
        var setting = GameSetting.Instance;
        en_abTestAds = ReadGroup(setting.ABTestAds, ABTest.B);
        en_abTestMix2 = ReadGroup(setting.ABTestMix2, ABTest.B);
        en_abTestDeathAnim = ReadGroup(setting.ABTestDeathAnim, ABTest.A);
        GameSetting.MixedTestGroup = () => Instance is { IsDestroyed: false } gc ? gc.en_abTestMix2 : ABTest.B;
    }

    private static ABTest ReadGroup(string key, ABTest defaultGroup)
    {
        var app = YxApplication.Current;
        var text = app is not null ? app.GetRemoteValueString(key, defaultGroup.ToString()) : defaultGroup.ToString();
        if (RemoteValues.TryParseABTest(text, out var group))
            return group;
        LevelMapChoice.ReportOnce("ab:" + key + "=" + text, $"remote A/B value \"{text}\" of \"{key}\" names no group; using {defaultGroup}");
        return defaultGroup;
    }

    private void BindIntroEvents()
    {
        var relay = playerView?.event_Camera;
        if (relay is null)
        {
            Log.Warning("the player view has no camera event relay: the intro cannot call the level");
            return;
        }

        relay.SetCallBackEvent("GiantsAttack", GiantsAttack);
        relay.SetCallBackEvent("LookSmallHuman", LookSmallHuman);
        relay.SetCallBackEvent("LookGiants", LookGiants);
        relay.SetCallBackEvent("StartAction", StartAction);
        relay.SetCallBackEvent("EndMovieView", EndMovieView);
    }

    /// <summary>Chooses the level's map, loads it from the pool and dresses the scene for its type.</summary>
    public void LoadMap()
    {
        var old = sMapController;
        if (old.Exists())
            GameObject.Destroy(old!.GameObject);
        sMapController = null;

        // a map file given on the command line plays instead of the chosen level
        temp_map = CustomMap.Template ?? LevelMapChoice.Choose();
        sMapController = b_Test ? LoadTestMap(old) : LoadChosenMap(old);
        if (sMapController is not null)
        {
            sMapController.ED_OnGameWin += GameWin;
            sMapController.ED_OnGameLose += GameLose;
        }

        playerView?.an_CameraControl?.SetInteger("i_level", temp_map?.LevelIndex ?? -1);
        ApplyScenery(temp_map?.SceneType ?? 0);
    }

    private MapController? LoadChosenMap(MapController? old)
    {
        if (temp_map is null)
            return LoadTestMap(old);
        var name = temp_map.LevelPrefab;
        if (string.IsNullOrEmpty(name) || !Resources.HasPrefab(PoolManager.Folder(PoolType.Map_1) + name))
        {
            LevelMapChoice.ReportOnce("prefab:" + name, $"map {temp_map.key} names the map object \"{name}\", which does not exist; the level plays the test map");
            return LoadTestMap(old);
        }

        var go = PoolManager.Instance?.CreatePool(name, PoolType.Map_1, Transform);
        return MapOf(go, name) ?? LoadTestMap(old);
    }

    // the map being replaced is on its way out this frame: it does not count as the test map
    private MapController? LoadTestMap(MapController? old)
    {
        var own = GetComponentsInChildren<MapController>().FirstOrDefault(m => m != old);
        if (own is not null)
            return own;
        var go = PoolManager.Instance?.CreatePool(TestMapName, PoolType.Map, Transform);
        return MapOf(go, TestMapName);
    }

    private static MapController? MapOf(GameObject? go, string name)
    {
        if (go is null)
            return null;
        var map = go.GetComponent<MapController>();
        if (map is null)
            LevelMapChoice.ReportOnce("controller:" + name, $"map object \"{name}\" has no MapController on its root");
        return map;
    }

    private void ApplyScenery(int sceneType)
    {
        var city = sceneType == 0;
        City?.SetActive(city);
        playerView?.tran_CityPlanel?.GameObject.SetActive(city);
        // the city's and the forest's fog once ended at 130 m, short of giants at 150-200 m: each
        // scene type now takes the end its style keeps enemies readable with
        var fogEnd = sceneType switch
        {
            0 => StyleLook.City.FogEnd,
            1 => StyleLook.Desert.FogEnd,
            2 => StyleLook.Forest.FogEnd,
            _ => (float?)null,
        };
        if (fogEnd is float end)
            RenderSettings.Current.FogEnd = end;
    }

    public void OpenHomePanel()
    {
        var panel = UIManager.Instance?.Open<HomePanel>(HomePanelPath, UICanvasLayout.MainCanvas, p =>
        {
            p.temp_map = temp_map;
            p.ED_OnStart += OnStartGame;
        });
        sHomePanel = panel;
    }

    /// <summary>The player pressed start on the home panel.</summary>
    public void OnStartGame()
    {
        GetABTest();
        GamePlayerPrefs.SetActionTimer(GameStartTimeKey);
        UIManager.Instance?.Close(sHomePanel, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Ease.Linear);
        sHomePanel = null;
        IsIntroRunning = true;
        StartMovieAnimation();
        if (temp_map is null || temp_map.LevelIndex == -1)
            EndMovieView();
    }

    public void StartMovieAnimation()
    {
        playerView?.an_CameraControl?.SetTrigger("start");
        if (sMapController is not null)
        {
            // the intro's scripted throws are for show: the level is not lost before the player holds the rifle
            sMapController.b_InPlay = false;
            sMapController.StartMovie();
        }
    }

    public void GiantsAttack() => sMapController?.GiantsAttack();

    public void LookSmallHuman() => sMapController?.LookSmallHuman();

    public void LookGiants() => sMapController?.LookGiants();

    public void StartAction() => sMapController?.ReadyComplete();

    /// <summary>The intro is over: the in-game panel opens and the player takes the rifle.</summary>
    public void EndMovieView()
    {
        if (introEnded || b_GameEnd || restarting)
            return;
        introEnded = true;
        IsIntroRunning = false;
        sGamePanel = UIManager.Instance?.Open<GamePanel>(GamePanelPath, UICanvasLayout.MainCanvas, p => p.ED_OnNext += RestGame);
        if (playerView is not null)
        {
            if (playerView.an_Weapon is not null)
            {
                playerView.an_Weapon.SetBool("b_pickup", true);
                playerView.PlayReloadingAn();
            }

            playerView.b_InGame = true;
        }

        Log.Info("In play");
        if (sMapController is not null)
        {
            sMapController.b_InPlay = true;
            sMapController.EndMovieView();
        }
    }

    /// <summary>A stamp at <paramref name="tran_Body"/>: the nearer, the harder the camera shakes.</summary>
    public virtual void DoShake(Transform tran_Body)
    {
        var an = playerView?.an_CameraControl;
        if (an is null)
            return;
        an.SetFloat("f_shake", ShakeStrength(Vector3.Distance(tran_Body.Position, CameraPosition())));
        an.SetTrigger("t_shake");
    }

    /// <summary>1 at the camera, 0.5 at 65 units, 0 from 130 units on.</summary>
    public static float ShakeStrength(float distance) => 1f - Math.Min(distance / ShakeRange, 1f);

    private Vector3 CameraPosition()
    {
        if (playerView?.tran_Camera is { } cam)
            return cam.Position;
        if (playerView?.MainCamera is { } main)
            return main.Transform.Position;
        return Camera.Main?.Transform.Position ?? Vector3.Zero;
    }

    public virtual void AnimatorBulletTimeStart(float timescale)
    {
        SKUtils.TimeSlow(timescale, 0.1f);
        sMapController?.AnimatorBulletTimeStart(timescale);
    }

    public virtual void AnimatorBulletTimeEnd()
    {
        SKUtils.TimeSlow(1f, 1.5f);
        sMapController?.AnimatorBulletTimeEnd();
    }

    /// <summary>Every enemy is dead: the chapter advances and the win screen opens two seconds later.</summary>
    public virtual void GameWin()
    {
        if (b_GameEnd)
            return;
        b_GameEnd = true;
        if (playerView is not null)
            playerView.b_InGame = false;
        CloseGamePanel();
        var map = temp_map;
        var levelGold = LevelGold(map, GameManager.Chapter + 1);
        var shatterGold = ShatterGold(map);
        var basePaid = GoldMath.Add(levelGold, shatterGold);

        // the plain reward goes into the balance in the same save as the chapter: a game closed on the
        // win screen has both; the screen's collect adds only what a multiplier pays on top
        MoneyManager.Instance?.Add(MoneyType.Gold, basePaid, "WinPanel");
        GameManager.AddChapter(0);
        var wonBoss = LevelMapChoice.IsBossPending;
        if (wonBoss)
        {
            Archives.ExpendAllArchiveItem(ArchivesType.SceneKill);
            Archives.SignArchive(ArchivesType.SceneStyle, ActionType.AddBossLevel, string.Empty);
        }

        var kills = map is { IsBoss: false } && sMapController is not null ? sMapController.Enemies.Count : 0;
        TimerManager.Instance?.DoTime(ResultDelay, () =>
        {
            if (en_abTestAds == ABTest.B)
            {
                SKUtils.TimeSlow(1f, 0.01f);
                AdManager.Instance?.PlayInterstitial(null);
            }

            sWinPanel = GameServices.Get<IResultScreens>()?.OpenWin(PanelFolder, levelGold, kills, shatterGold, basePaid, RestGame);
        });
    }

    /// <summary>The creatures won, or the bullets ran out: the lose screen opens two seconds later.</summary>
    public virtual void GameLose()
    {
        if (b_GameEnd)
            return;
        b_GameEnd = true;
        if (en_abTestAds == ABTest.B)
        {
            SKUtils.TimeSlow(1f, 0.01f);
            AdManager.Instance?.PlayInterstitial(null);
        }

        if (playerView is not null)
            playerView.b_InGame = false;
        CloseGamePanel();
        var map = temp_map;
        var cause = LoseCauses.Of(sMapController);
        TimerManager.Instance?.DoTime(ResultDelay, () =>
        {
            sLosePanel = GameServices.Get<IResultScreens>()?.OpenLose(PanelFolder, () => ShatterGold(map), RestGame, cause);
        });
    }

    /// <summary>The level gold: the map's, or 14000–17999 once the chapter is past the last map.</summary>
    public static int LevelGold(MapTemplate? map) => LevelGold(map, GameManager.Chapter);

    /// <summary>The level gold as the win screen of a game on <paramref name="chapter"/> shows it.</summary>
    public static int LevelGold(MapTemplate? map, int chapter) =>
        chapter > GameManager.MapTemp.Count ? GameRandom.Range(14000, 18000) : map?.Gold ?? 0;

    /// <summary>The scenery gold: 30–60 % of the map's gold, whole.</summary>
    public static int ShatterGold(MapTemplate? map) => (int)(GameRandom.Range(0.3f, 0.6f) * (map?.Gold ?? 0));

    private void CloseGamePanel()
    {
        UIManager.Instance?.Close(sGamePanel, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Ease.Linear);
        sGamePanel = null;
    }

    /// <summary>Ends this life of the game scene: listeners, timers and pooled objects go, and the scene reloads.</summary>
    public virtual void RestGame()
    {
        if (restarting)
            return;
        restarting = true;
        if (en_abTestAds == ABTest.A)
            AdManager.Instance?.PlayInterstitial(null);
        var ui = UIManager.Instance;
        ui?.Close(sLosePanel, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Ease.Linear);
        ui?.Close(sWinPanel, UIManager.CloseType.FadeOutAndDestroy, null, 0.3f, Ease.Linear);
        Archives.CleanAllEvent();
        TimerManager.Instance?.ClearAllTimer();
        PoolManager.Instance?.DestroyAllObj();
        LoadingScene.GotoScene("GameScene", "LoadingScene");
    }

    /// <summary>True while any giant, flying creature or great ape of the map lives.</summary>
    public bool HasLiveAI() => sMapController is not null && sMapController.Enemies.Any(e => !e.b_IsDie);
}
