/*
 * Casts a ray from an eye transform each frame while firing and kills the humans near its end at
 * intervals. ReadyShot supplies the eye and StartShot raises b_shot; Update does nothing until it
 * has both. Update refreshes EndPoint before Burn reads it, so the damage lands where the line is
 * drawn. StopShot keeps the eye, so a later StartShot can reuse it.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Creatures;

/// <summary>
/// The winged monster's eye beam: it gathers in the eye, fires along the eye's aim onto the ground
/// and, every half second while it fires, burns every human within its radius of where it lands.
/// </summary>
public class EyeLaser : GameBehaviour
{
    public const float TickSeconds = 0.5f;

    public float f_Radius = 5f;
    public float f_ExplosionForce = 50f;
    public float f_Range = 120f;
    public int HitLayer = GameLayers.GroundMask | GameLayers.PropsMask | (1 << GameLayers.ShatterBuildings);
    public LineRenderer? line;
    public ParticleSystem? ps_hit;
    public ParticleSystem? ps_shot;
    public bool b_shot;
    public bool b_ready;
    public Transform? tran_Eye;
    public float shotTime;

    /// <summary>Where the beam lands this frame.</summary>
    public Vector3 EndPoint { get; private set; }

    public void ReadyShot(Transform eye)
    {
        tran_Eye = eye;
        b_ready = true;
        GameObject.SetActive(true);
        if (line is not null)
        {
            line.Enabled = false;
        }
    }

    public void StartShot()
    {
        // A repeated call while firing must not zero shotTime, or it would force an extra burn.
        if (b_shot)
        {
            return;
        }

        b_shot = true;
        // Zero makes the first firing Update burn at once instead of after a full tick.
        shotTime = 0f;
        ps_shot?.Play();
        if (line is not null)
        {
            line.Enabled = true;
        }
    }

    public void StopShot()
    {
        b_shot = false;
        b_ready = false;
        ps_shot?.Stop();
        if (line is not null)
        {
            line.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!b_shot || tran_Eye is null || tran_Eye.GameObject.IsDestroyed)
        {
            return;
        }

        UpdateBeam();
        shotTime -= Time.DeltaTime;
        if (shotTime <= 0f)
        {
            // Overshoot is dropped, so a frame burns at most once and long frames stretch the
            // interval: at 0.2 s a frame, burns come 0.6 s apart.
            shotTime = TickSeconds;
            Burn();
        }
    }

    private void UpdateBeam()
    {
        var from = tran_Eye!.Position;
        var dir = tran_Eye.Forward;
        // On a miss the beam ends in mid-air at full range, and Burn still acts there.
        EndPoint = Physics.Raycast(from, dir, out var hit, f_Range, HitLayer) ? hit.Point : from + (dir * f_Range);
        if (line is not null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, EndPoint);
        }

        if (ps_hit is not null)
        {
            ps_hit.Transform.Position = EndPoint;
        }
    }

    // every human within the radius of the mark burns
    private void Burn()
    {
        ps_hit?.Play();
        foreach (var c in Physics.OverlapSphere(EndPoint, f_Radius, GameLayers.HumansAndAircraftMask))
        {
            // One human may be found through several colliders; b_die skips those already dead.
            var human = c.GetComponent<SmallHumanCollision>()?.smallHumanController ?? c.GetComponentInParent<SmallHumanController>();
            if (human is { b_die: false })
            {
                human.DoDie(f_ExplosionForce, EndPoint, f_Radius, ForceMode.VelocityChange);
            }
        }
    }
}
