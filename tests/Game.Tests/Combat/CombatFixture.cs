using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Storage;
using TitanScope.Game.Combat;
using TitanScope.Game.Combat.Content.FiringRange;
using TitanScope.Game.Combat.Content.Weapons;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.Content.Fx;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Framework.UI;
using TitanScope.Game.Tests.Economy;

namespace TitanScope.Game.Tests.Combat;

/// <summary>
/// A range in a headless engine: the real tables, the player's rig on a perch at the origin looking
/// down +Z, in play, and helpers to put target giants and props on the line of fire.
/// </summary>
public class CombatFixture : GameFixture
{
    private readonly PreferenceStore previous;

    public CombatFixture()
    {
        previous = PlayerPrefs.Store;
        Store = PreferenceStore.InMemory();
        PlayerPrefs.Use(Store);

        // the comfort settings are cached process-wide: read them from this test's fresh save, not the last test's
        AimComfort.Reload();
        Archives.CleanAllEvent();
        ConfigManager.TextSource = ConfigManager.FolderSource(ContentCheckTests.AssetsDir());
        ConfigManager.Reset();
        GameSetting.Release();

        // the range is laid out for the rifle's default swing; the shipped asset is the designer's to tune
        var setting = GameSetting.Instance;
        setting.CamareMaxAngle_X = 7;
        setting.CamareMaxAngle_Y = 7;
        setting.Camare_X_Offect = -5;
        setting.Camare_Y_Offect = 0;
        GameEffects.Register();
        CombatContent.Register(Engine);
        UICanvasLayout.Build();
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        Rig = Resources.Instantiate(PlayerRig.Path)!;
        View = Rig.GetComponent<PlayerView>()!;
        Host.Tick();
        View.b_InGame = true;
        Host.Tick(2);
    }

    public PreferenceStore Store { get; }

    public GameObject Rig { get; }

    public PlayerView View { get; }

    /// <summary>Raises the scope the way a held press does and waits until it is up.</summary>
    public void RaiseScope()
    {
        View.OnTouchDown(Vector2.Zero, Vector2.Zero);
        Assert.True(Host.RunUntil(() => View.b_CanShoting, 200), "the scope never came up");
    }

    /// <summary>Aims at the point, fires, and returns the resolved shot.</summary>
    public ShotRecord Fire(Vector3 at)
    {
        RaiseScope();
        View.AimAt(at);
        ShotRecord? got = null;
        View.ShotResolved += r => got = r;
        Assert.True(View.FireNow());
        Assert.True(Host.RunUntil(() => got is not null, 50), "the shot was never resolved");
        return got!;
    }

    public RangeDummy Giant(string name, float z, int hp = 400, float x = 0f)
    {
        var parent = new GameObject("Targets_" + name);
        return RangeDummy.Build(parent.Transform, name, new Vector3(x, -15f, z), 18f, hp);
    }

    public override void Dispose()
    {
        ConfigManager.TextSource = ConfigManager.ResourceText;
        ConfigManager.Reset();
        GameSetting.Release();
        Archives.CleanAllEvent();
        base.Dispose();
        Store.Dispose();
        PlayerPrefs.Use(previous);
    }
}

internal static class PlayerViewTestExtensions
{
    /// <summary>The rig's root transform (the sniper's perch).</summary>
    public static Transform Rig(this PlayerView view) => view.Transform;
}
