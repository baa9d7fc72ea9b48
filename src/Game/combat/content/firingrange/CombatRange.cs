using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat.Content.Weapons;
using TitanScope.Game.Data;
using TitanScope.Game.World.Content.Scenes;

namespace TitanScope.Game.Combat.Content.FiringRange;

/// <summary>
/// The shooting range, a development scene: the city block, the player's rig on a rooftop and three
/// target giants at 90–150 m. "combat" is free play (mouse or Space and arrows; 1–9 and 0 pick a
/// weapon, F5 the rocket launcher, R replays the last kill); the other names play one scripted moment
/// and hold it for a screenshot.
/// </summary>
public static class CombatRange
{
    public const string Scene = "combat";

    public static readonly IReadOnlyDictionary<string, RangeScript.Moment> Moments = new Dictionary<string, RangeScript.Moment>
    {
        [Scene] = RangeScript.Moment.FreePlay,
        ["combat-scope"] = RangeScript.Moment.Scope,
        ["combat-follow"] = RangeScript.Moment.Follow,
        ["combat-rocket"] = RangeScript.Moment.Rocket,
        ["combat-replay"] = RangeScript.Moment.Replay,
        ["combat-charge"] = RangeScript.Moment.Charge,
    };

    public static void Register(GameEngine engine)
    {
        foreach (var (name, moment) in Moments)
        {
            var m = moment;
            engine.Scenes.Register(name, scene => Build(scene, m));
        }
    }

    public static void Build(Scene scene, RangeScript.Moment moment)
    {
        PlainWorld.Build(scene);
        // the plain world brings a bare camera; the range has the player's rig instead
        if (GameObject.Find("PlayerView") is { } bare)
        {
            GameObject.Destroy(bare);
        }

        var targets = new GameObject("Targets");
        var near = RangeDummy.Build(targets.Transform, "Giant_Near", new Vector3(-4f, 0f, 92f), 18f, 400);
        RangeDummy.Build(targets.Transform, "Giant_Mid", new Vector3(12f, 0f, 120f), 20f, 400, "#C98B4E", "#8E5A2E");
        RangeDummy.Build(targets.Transform, "Giant_Far", new Vector3(-14f, 0f, 150f), 22f, 400, "#7E7A76", "#55524F");

        if (moment == RangeScript.Moment.Rocket)
        {
            Archives.AddArchiveCount(ArchivesType.RewardWeapons, PlayerView.RewardWeapon, 3, "null");
        }

        var rig = Resources.Instantiate(PlayerRig.Path);
        if (rig is null)
        {
            return;
        }

        rig.Transform.Position = new Vector3(0f, 24f, -30f);
        rig.Transform.Rotation = MathUtil.Euler(8f, 5f, 0f);
        var script = rig.AddComponent<RangeScript>();
        script.moment = moment;
        script.target = near;
    }
}
