using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.Flow;
using TitanScope.Game.Tests.Creatures;

namespace TitanScope.Game.Tests.Beasts;

/// <summary>A level controller that only counts the camera shakes it is asked for (it loads no level).</summary>
public sealed class ShakeCounter : GameController
{
    public int Shakes;

    public override void DoShake(Transform tran_Body) => Shakes++;

    protected override void Start()
    {
    }
}

/// <summary>
/// A headless engine with ground, the beast prefabs registered, a shake-counting level controller, and a
/// tally of every relay event and animation call the beasts' clips raise.
/// </summary>
public sealed class BeastFixture : CreatureFixture
{
    private readonly Dictionary<string, int> events = new(StringComparer.Ordinal);

    public BeastFixture()
    {
        ListenToLog();
        BeastPrefabs.Register();
        Shakes = new GameObject("GameController").AddComponent<ShakeCounter>();
        AnimationEventDispatcher.Delivered += Count;
    }

    public ShakeCounter Shakes { get; }

    /// <summary>How many times an event of this name (relay key or method) reached a beast so far.</summary>
    public int Events(string name) => events.GetValueOrDefault(name);

    public CharacterGreatApe Ape(Vector3 at, float yaw = 0f) =>
        Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.GreatApe)!.Instantiate(at, MathUtil.Euler(0f, yaw, 0f)).GetComponent<CharacterGreatApe>()!;

    public CharacterFly Fly(Vector3 at) =>
        Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.WingedMonster)!.Instantiate(at, Quaternion.Identity).GetComponent<CharacterFly>()!;

    /// <summary>A human standing at <paramref name="at"/> (the ape only needs to know whether it lives).</summary>
    public static SmallHumanController Human(Vector3 at)
    {
        var go = new GameObject("Human");
        go.Transform.Position = at;
        return go.AddComponent<SmallHumanController>();
    }

    /// <summary>Lets the creatures wake, then starts them as the map would.</summary>
    public void Start(params CharacterController[] creatures)
    {
        Host.Tick();
        foreach (var c in creatures)
        {
            c.b_Start = true;
            c.StartMove();
        }
    }

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Host.FrameSeconds));

    public override void Dispose()
    {
        AnimationEventDispatcher.Delivered -= Count;
        base.Dispose();
    }

    private void Count(GameObject target, AnimationEvent e)
    {
        // every game in the process delivers through the one event: count this test's game only
        if (GameEngine.Current != Engine)
            return;
        var key = e.FunctionName == "DoCallBackEvent" ? e.StringParameter : e.FunctionName;
        events[key] = events.GetValueOrDefault(key) + 1;
    }
}
