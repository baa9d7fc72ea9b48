/*
 * Fires a beam in four steps, called in this order by the creature that owns it: ReadyShot
 * switches the object on and ties it to an eye, StartShot lets it burn, Update moves it and times
 * the burns, and StopShot draws it in. While b_shot is set, each frame casts a ray from tran_start
 * to tran_attackPos, puts tran_end where the ray lands and, when shotTime runs out, burns around
 * that point. The flags b_ready and b_shot are the whole state: the first makes the beam follow
 * the eye, the second makes it cast and burn.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Tweening;
using TitanScope.Game.Framework.Sound;

namespace TitanScope.Game.Creatures;

/// <summary>
/// A creature's eye beam: it follows the eye while it warms up, then sweeps from the eye toward a point
/// 50 m ahead, burning whatever it touches every half second (the first burn at once).
/// </summary>
public class BulletLaser : GameBehaviour
{
    public const float TickSeconds = 0.5f;

    public float f_Radius = 5f;
    public float f_ExplosionForce = 50f;
    /// <summary>
    /// One mask serves both the ray that stops the beam and the sphere that finds what burns.
    /// Ground is in it for the ray's sake: Tick finds ground colliders too but has no branch for
    /// them.
    /// </summary>
    public int HitLayer = GameLayers.PropsMask | GameLayers.HumansAndAircraftMask | GameLayers.GroundMask | (1 << GameLayers.ShatterBuildings);
    public LineRenderer? line;
    public TrailRenderer? trail;
    public Transform? tran_start;
    public Transform? tran_attackPos;
    public Transform? tran_end;
    public ParticleSystem? ps_hit;
    public ParticleSystem? ps_shot;
    public bool b_shot;
    public bool b_ready;
    public Transform? tran_Eye;
    /// <summary>
    /// Seconds left to the next burn, counted down by Update and only while b_shot is set.
    /// </summary>
    public float shotTime;

    /// <summary>Burns dealt since the beam was readied (tests).</summary>
    public int Ticks { get; private set; }

    public void ReadyShot(Transform eye)
    {
        GameObject.SetActive(true);
        line?.SetPosition(0, Vector3.Zero);
        line?.SetPosition(1, Vector3.Zero);
        // The end marker moves out beside the beam, so turning with the eye does not drag it
        // along; StopShot takes it back under the beam once the line has closed.
        if (tran_end is not null)
        {
            tran_end.SetParent(Transform.Parent, worldPositionStays: true);
        }

        // StopShot leaves tran_start slid out to the far end, so a second shot needs it back at
        // the eye.
        if (tran_start is not null)
        {
            tran_start.LocalPosition = Vector3.Zero;
        }

        if (tran_end is not null)
        {
            tran_end.Position = Transform.Position;
        }

        if (tran_attackPos is not null)
        {
            tran_attackPos.LocalPosition = new Vector3(-50f, 0f, 0f);
        }

        tran_Eye = eye;
        b_ready = true;
        Ticks = 0;
        var sound = SoundManager.Instance;
        sound?.PlayEffect(Transform, "laser_start", 30f);
        sound?.PlayEffect(Transform, "laser_in", 30f);
    }

    public void StartShot()
    {
        if (b_shot)
        {
            return;
        }

        b_shot = true;
        // Zero makes the next Update burn at once, since the countdown is already at or below zero
        // there.
        shotTime = 0f;
        ps_shot?.Play();
    }

    protected override void Update()
    {
        // b_ready stays set until StopShot, so the beam keeps following the eye during the shot as
        // well as before it. An eye whose object is gone leaves the beam where it was.
        if (b_ready && tran_Eye is { } eye && eye.GameObject.Exists())
        {
            Transform.SetPositionAndRotation(eye.Position, eye.Rotation);
        }

        if (!b_shot)
        {
            return;
        }

        shotTime -= Time.DeltaTime;
        // The beam is cast before the burn is timed, so Tick works around this frame's end point
        // and not the last one.
        UpdateBeam();
        if (shotTime <= 0f)
        {
            // The countdown restarts from the full half second and drops any overshoot: at 0.2 s a
            // frame it goes 0.3, 0.1, -0.1 and burns on the third frame, after 0.6 s.
            shotTime = TickSeconds;
            Tick();
        }
    }

    private void UpdateBeam()
    {
        if (tran_start is null || tran_attackPos is null || tran_end is null)
        {
            return;
        }

        var from = tran_start.Position;
        var to = tran_attackPos.Position;
        var d = to - from;
        if (Physics.Raycast(from, d, out var hit, d.Length(), HitLayer))
        {
            tran_end.Position = hit.Point;
            if (trail is not null)
            {
                // The trail is drawn only while the beam's end lies on something; a beam ending in
                // the air leaves none.
                trail.Emitting = true;
            }
        }
        else
        {
            tran_end.Position = to;
            if (trail is not null)
            {
                trail.Emitting = false;
            }
        }

        SetLine();
    }

    /// <summary>
    /// Draws from tran_start to tran_attackPos in local coordinates. UpdateBeam calls it during the
    /// shot and StopShot's tween calls it while the line closes, which is why it reads both points
    /// afresh.
    /// </summary>
    private void SetLine()
    {
        if (line is null || tran_start is null || tran_attackPos is null)
        {
            return;
        }

        line.SetPosition(0, tran_start.LocalPosition);
        line.SetPosition(1, tran_attackPos.LocalPosition);
    }

    /// <summary>One burn around the beam's end: scenery is blown about, humans caught in it die.</summary>
    public void Tick()
    {
        Ticks++;
        ps_hit?.Play();
        var at = tran_end?.Position ?? Transform.Position;
        foreach (var c in Physics.OverlapSphere(at, f_Radius, HitLayer))
        {
            if (c.GameObject.Layer == GameLayers.HumansAndAircraft)
            {
                // HitHuman answers false when the collider is not a human it handles, and only
                // then is an aircraft looked for among the parents, as both share one layer.
                if (!Blast.HitHuman(c, at, f_ExplosionForce, f_Radius, skipDead: true))
                {
                    c.GetComponentInParent<IAircraft>()?.DoDie();
                }
            }
            else if (c.GameObject.Layer is GameLayers.Props or GameLayers.ShatterBuildings)
            {
                Blast.HitScenery(c, at, f_ExplosionForce, f_Radius);
            }
        }
    }

    public void StopShot()
    {
        // Ends a closing tween still running from an earlier stop, so that two of them never move
        // tran_start together.
        Tweens.KillTarget(GameObject);
        if (trail is not null)
        {
            trail.Emitting = false;
        }

        ps_hit?.Stop();
        ps_shot?.Stop();
        b_shot = false;
        b_ready = false;
        if (tran_start is null || tran_attackPos is null)
        {
            return;
        }

        var start = tran_start;
        var goal = tran_attackPos.LocalPosition;
        // The near end slides to the far end in 0.3 s, so the line shrinks away from the eye. The
        // tween is tied to GameObject, the target the kill above looks for.
        start.TweenLocalPosition(goal, 0.3f).SetEase(Ease.Linear).SetTarget(GameObject)
            .OnUpdate(SetLine)
            .OnComplete(() =>
            {
                if (tran_end is not null && GameObject.Exists())
                {
                    tran_end.SetParent(Transform, worldPositionStays: true);
                }
            });
    }

    public void StopNow() => GameObject.SetActive(false);
}
