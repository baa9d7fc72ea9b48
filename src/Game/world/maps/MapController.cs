using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.Data;
using TitanScope.Game.Framework;
using TitanScope.Game.Framework.Settings;
using TitanScope.Game.Rules;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// On the root of every map: knows the map's enemies and humans, wires their events, relays the intro
/// steps to them, freezes them for bullet time, and raises the two ends of a level — every enemy dead
/// (<see cref="ED_OnGameWin"/>) or the humans' lives used up (<see cref="ED_OnGameLose"/>).
/// </summary>
public class MapController : CommonInheritTool, ILiveHumans
{
    public int MaxHp = 1;
    public int i_EnemyCount;
    public ED_Void? ED_OnGameWin;
    public ED_Void? ED_OnGameLose;
    public ED_Void_I? ED_OnCharacterDie;
    public Transform? tran_temporary;
    public List<CharacterGiants> lis_Giants = [];
    public List<CharacterFly> lis_GiantFlys = [];
    public List<CharacterGreatApe> lis_CharacterGreatApe = [];
    public List<SmallHumanController> lis_SmallHuman = [];

    /// <summary>The creature whose attack cost the humans their last life taken so far (the lose screen names it).</summary>
    public CharacterController? LastBlow;

    /// <summary>Cleared by the level controller while the intro plays: completed attacks cost lives only outside it.</summary>
    public bool b_InPlay = true;

    private bool difficultyApplied;

    /// <summary>Every enemy of the map, giants first, then flying creatures, then great apes.</summary>
    public MapEnemies Enemies => new(lis_Giants, lis_GiantFlys, lis_CharacterGreatApe);

    /// <summary>Gathers the map's creatures and humans from its children, in hierarchy order.</summary>
    public override void LoadState()
    {
        lis_Giants = [.. GameObject.GetComponentsInChildren<CharacterGiants>(true)];
        lis_GiantFlys = [.. GameObject.GetComponentsInChildren<CharacterFly>(true)];
        lis_CharacterGreatApe = [.. GameObject.GetComponentsInChildren<CharacterGreatApe>(true)];
        lis_SmallHuman = [.. GameObject.GetComponentsInChildren<SmallHumanController>(true)];
        i_EnemyCount = lis_Giants.Count + lis_GiantFlys.Count + lis_CharacterGreatApe.Count;
    }

    protected override void Start()
    {
        ApplyDifficulty();
        foreach (var enemy in Enemies)
        {
            enemy.ED_ActionComplete += OnActionComplete;
            enemy.ED_OnDie += OnCharacterDie;
            enemy.b_Start = true;
        }

        var env = Transform.Find("env");
        if (env is null)
        {
            Log.Warning($"map {GameObject.Name} has no \"env\" child");
            return;
        }

        foreach (var r in env.GameObject.GetComponentsInChildren<MeshRenderer>(true))
            r.CastShadows = false;
    }

    public void StartMovie()
    {
        foreach (var enemy in Enemies)
            enemy.StartMove();
    }

    public void GiantsAttack()
    {
        foreach (var giant in lis_Giants)
            giant.DoAttack(tran_temporary);
    }

    public void LookSmallHuman() => lis_SmallHuman.ForEach(h => h.LookSmallHuman());

    public void LookGiants() => lis_SmallHuman.ForEach(h => h.LookGiants());

    public void ReadyComplete() => lis_SmallHuman.ForEach(h => h.ReadyComplete());

    public void EndMovieView() => lis_SmallHuman.ForEach(h => h.EndMovieView());

    /// <summary>Bullet time: every animated actor stands still, humans' path carts included.</summary>
    public void AnimatorBulletTimeStart(float timescale)
    {
        foreach (var enemy in Enemies)
        {
            if (enemy.an_CharacterAn is null)
                continue;
            enemy.an_CharacterAn.Speed = 0;
            enemy.b_Move = false;
        }

        foreach (var human in lis_SmallHuman)
        {
            if (human.an_SmallHuman is null)
                continue;
            human.an_SmallHuman.Speed = 0;
            if (human.dollyCart is not null)
                human.dollyCart.Speed = 0;
        }
    }

    public void AnimatorBulletTimeEnd()
    {
        foreach (var enemy in Enemies)
        {
            if (enemy.an_CharacterAn is null)
                continue;
            enemy.an_CharacterAn.Speed = 1;
            enemy.b_Move = true;
        }

        foreach (var human in lis_SmallHuman)
        {
            if (human.an_SmallHuman is null)
                continue;
            human.an_SmallHuman.Speed = 1;
            if (human.dollyCart is not null)
                human.dollyCart.Speed = human.f_MaxSpeed;
        }
    }

    // the player's difficulty scales the map once, as its level begins: the humans' lives and the creatures' speed
    private void ApplyDifficulty()
    {
        if (difficultyApplied)
            return;
        difficultyApplied = true;
        var tuning = GameSetting.Instance.TuningFor(PlayerOptions.Choice(PlayerOptions.Difficulty));
        MaxHp = DifficultyRules.Lives(MaxHp, tuning.HumanLives);
        foreach (var enemy in Enemies)
            enemy.f_Speed = DifficultyRules.Speed(enemy.f_Speed, tuning.CreatureSpeed);
    }

    /// <summary>An enemy died: count down, and win when none is left.</summary>
    public void OnCharacterDie()
    {
        i_EnemyCount--;
        if (i_EnemyCount <= 0)
            ED_OnGameWin?.Invoke();
        ED_OnCharacterDie?.Invoke(i_EnemyCount);
    }

    /// <summary>An enemy completed an attack: it costs the humans a life.</summary>
    public void OnActionComplete(CharacterController character)
    {
        // the intro is for show (its scripted throw reports nothing): a level is never lost before the player holds the rifle
        if (!b_InPlay)
            return;
        MaxHp--;
        LastBlow = character;
        if (MaxHp > 0 && GetLiveSmallHuman() is not null)
            return;
        foreach (var human in lis_SmallHuman)
            human.DoDie();
        ED_OnGameLose?.Invoke();
    }

    /// <summary>The last human of the list that can still die, or null.</summary>
    public SmallHumanController? GetLiveSmallHuman()
    {
        for (var i = lis_SmallHuman.Count - 1; i >= 0; i--)
        {
            var h = lis_SmallHuman[i];
            if (h.b_CanDie && !h.b_die)
                return h;
        }

        return null;
    }

    public void GameLose() => ED_OnGameLose?.Invoke();

    /// <summary>Detaches the win and death listeners and destroys the map after <paramref name="time"/> s of game time.</summary>
    public void DoDestroy(float time)
    {
        ED_OnGameWin = null;
        ED_OnCharacterDie = null;
        TimerManager.Instance?.DoTime(time, () => GameObject.Destroy(GameObject));
    }
}
