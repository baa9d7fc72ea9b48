using System.Numerics;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.Combat;

/// <summary>What a resolved hit was.</summary>
public enum ShotHitKind
{
    /// <summary>A creature hit zone: damage.</summary>
    HitZone,

    /// <summary>A destructible prop.</summary>
    Prop,

    /// <summary>A thrown grenade burst in the air.</summary>
    Grenade,

    /// <summary>Something that stops the round without taking it.</summary>
    Blocked,
}

/// <summary>One hit of a resolved shot: where, what, and when (seconds of game time after firing).</summary>
public readonly record struct ShotHit(string ColliderPath, Vector3 Point, float Distance, float Delay, ShotHitKind Kind);

/// <summary>
/// A shot as it was decided when fired: the line, the bullet and each hit with its arrival time.
/// Recording the shot (not frames) makes the kill-cam replay free while playing.
/// </summary>
public sealed class ShotRecord(Vector3 origin, Vector3 direction, float speed, bool followed, float firedAt, string bulletKey)
{
    public Vector3 Origin { get; } = origin;

    public Vector3 Direction { get; } = direction;

    public float Speed { get; } = speed;

    /// <summary>The shot ran in bullet time with the follow camera.</summary>
    public bool Followed { get; } = followed;

    /// <summary>Game time when it was fired (the physics step it was resolved on).</summary>
    public float FiredAt { get; } = firedAt;

    public string BulletKey { get; } = bulletKey;

    /// <summary>The kill prediction said this shot kills.</summary>
    public bool Kills { get; init; }

    /// <summary>The body part of the first creature the round reaches, while it lasts (the kill cameras show it).</summary>
    public Engine.Transform? Target { get; set; }

    /// <summary>Where the round reaches that creature: the first body hit.</summary>
    public Vector3? TargetPoint => Hits.FindIndex(h => h.Kind == ShotHitKind.HitZone) is var i and >= 0 ? Hits[i].Point : null;

    /// <summary>Timers started for the shot.</summary>
    public int Schedule { get; set; }

    public List<ShotHit> Hits { get; } = [];

    /// <summary>Where the round ends: its last hit, or 200 m out when it hit nothing.</summary>
    public Vector3 End => Hits.Count > 0 ? Hits[^1].Point : Origin + (Direction * PlayerView.ShotLength);

    public void Add(RaycastHit hit, float delay, ShotHitKind kind) =>
        Hits.Add(new ShotHit(hit.Transform.GetPath(), hit.Point, hit.Distance, delay, kind));
}
