using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Combat.Content.Weapons;
using TitanScope.Game.Data;

namespace TitanScope.Game.Combat;

/// <summary>
/// The kill-cam: after a killing shot, R replays the recorded shot — the round's flight and its hits —
/// from a camera beside the line, at bullet-time speed. The game is stopped while it plays (time scale
/// 0, input off) and goes on from exactly where it was. Only the shot is recorded, never frames.
/// </summary>
public sealed class KillCamReplay : GameBehaviour
{
    /// <summary>Flight speed of the replayed round: the bullet-time speed of a followed shot.</summary>
    public const float ReplaySpeed = KillShotSpeedInBulletTime;
    public const float MaxFlightSeconds = 4f;
    public const float LingerSeconds = 1.2f;
    private const float KillShotSpeedInBulletTime = PlayerView.KillShotSpeed * 0.2f;

    private PlayerView? view;
    private ShotRecord? shot;
    private float elapsed;
    private float flight;
    private int nextHit;
    private float savedScale;
    private float savedFixed;
    private bool savedTouch;
    private bool savedPanelTouch;
    private bool guideWasShown;
    private readonly List<Camera> disabled = [];
    private GameObject? stage;
    private GameObject? ghost;
    private Camera? replayCamera;
    private readonly List<(GameObject Marker, float Born)> markers = [];
    private readonly List<PropController> seenThrough = [];

    public bool IsPlaying => shot is not null;

    /// <summary>The camera of the replay while it plays.</summary>
    public Camera? ReplayCamera => replayCamera;

    /// <summary>The prop is drawn see-through by the replay now.</summary>
    public bool SeesThrough(PropController prop) => seenThrough.Contains(prop);

    /// <summary>The shot being replayed.</summary>
    public ShotRecord? Playing => shot;

    /// <summary>Freezes the replay's picture where it is (the range holds a moment for its screenshot).</summary>
    public bool Hold { get; set; }

    /// <summary>Replays finished since the scene started (tests).</summary>
    public int Played { get; private set; }

    protected override void Awake() => view = GetComponent<PlayerView>();

    // the scene going with a replay on screen leaves nothing see-through
    protected override void OnDestroy() => KillCamFraming.Restore(seenThrough);

    /// <summary>A replay can start: a killing shot is recorded and the game is in plain play.</summary>
    public bool CanPlay =>
        view is { LastKillShot: not null, en_CameraState: CameraState.Main, IsFirePending: false, b_OnTouch: false }
        && !IsPlaying
        && Time.TimeScale == 1f
        && !Engine.Tweening.Tweens.IsTweening(SKUtils.TimeSlowId);

    protected override void Update()
    {
        if (!IsPlaying)
        {
            if (ControlBindings.Pressed(ControlBindings.Replay) && CanPlay)
            {
                Play();
            }

            return;
        }

        if (!Hold)
        {
            Step(Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Starts the replay of the last killing shot; false when there is none or play is busy.</summary>
    public bool Play()
    {
        if (!CanPlay || view!.LastKillShot is not { } record)
        {
            return false;
        }

        shot = record;
        elapsed = 0f;
        nextHit = 0;
        var length = Vector3.Distance(record.Origin, record.End);
        flight = Math.Min(MaxFlightSeconds, length / ReplaySpeed);
        savedScale = Time.TimeScale;
        savedFixed = Time.FixedDeltaTime;
        Time.TimeScale = 0f;
        savedTouch = view.b_CanTouch;
        view.b_CanTouch = false;
        if (view.sTouchPanel is { } panel)
        {
            savedPanelTouch = panel.b_CanTouch;
            panel.b_CanTouch = false;
        }

        guideWasShown = view.sTouchPanel?.guideTip?.GameObject.ActiveSelf ?? false;
        view.sTouchPanel?.guideTip?.GameObject.SetActive(false);
        disabled.Clear();
        foreach (var cam in new[] { view.MainCamera, view.ShotCamera, view.sCameraMove?.GetComponent<Camera>() })
        {
            if (cam is { Enabled: true } && cam.GameObject.ActiveInHierarchy)
            {
                cam.Enabled = false;
                disabled.Add(cam);
            }
        }

        BuildStage(record);
        Step(0f);
        return true;
    }

    private void BuildStage(ShotRecord record)
    {
        stage = new GameObject("KillCamReplay");
        var camGo = new GameObject("Replay Camera");
        camGo.Transform.SetParent(stage.Transform, worldPositionStays: false);
        replayCamera = camGo.AddComponent<Camera>();
        replayCamera.FieldOfView = 40f;
        replayCamera.NearClip = 0.1f;
        replayCamera.FarClip = 900f;
        replayCamera.Depth = 5f;

        ghost = new GameObject("Replay Round");
        ghost.Transform.SetParent(stage.Transform, worldPositionStays: false);
        ghost.Transform.Rotation = MathUtil.LookRotation(record.Direction);
        var hot = ModelParts.Mat(new Color(1f, 0.9f, 0.6f), new Color(1f, 0.7f, 0.3f), unlit: true);
        ModelParts.Shape(ghost.Transform, "Round", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.8f), hot, default);
        var streak = ModelParts.Mat(new Color(1f, 0.85f, 0.5f, 0.45f), new Color(1f, 0.6f, 0.2f), unlit: true);
        streak.Transparent = true;
        ModelParts.Box(ghost.Transform, "Streak", new Vector3(0, 0, -3f), new Vector3(0.14f, 0.14f, 6f), streak);

        var canvas = UIFactory.Canvas("ReplayCanvas", 900, stage.Transform);
        UIFactory.Image(UIFactory.Placed("Top", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4000, 70)), new Color(0, 0, 0, 0.85f)).RaycastTarget = false;
        UIFactory.Image(UIFactory.Placed("Bottom", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(4000, 70)), new Color(0, 0, 0, 0.85f)).RaycastTarget = false;
        var label = UIFactory.Placed("Label", canvas.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40, -12), new Vector2(400, 46));
        UIFactory.Text(label, "KILL CAM", 34, new Color(1f, 0.8f, 0.3f), TextAnchor.MiddleLeft).RaycastTarget = false;
    }

    /// <summary>Advances the replay by <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        if (shot is not { } record || ghost is null || replayCamera is null)
        {
            return;
        }

        elapsed += dt;
        var along = flight <= 0f ? 1f : Math.Min(1f, elapsed / flight);
        var start = record.Origin;
        var end = record.End;
        var at = Vector3.Lerp(start, end, along);
        ghost.Transform.Position = at;
        ghost.SetActive(along < 1f || record.Hits.Count == 0);

        // a camera off to the side of the line, a little above it, keeping the round in frame
        var dir = MathUtil.SafeNormalize(end - start);
        var side = MathUtil.SafeNormalize(Vector3.Cross(MathUtil.Up, dir));
        if (side == Vector3.Zero)
        {
            side = MathUtil.Right;
        }

        // low on the left, a little behind the round, looking down the line at the creature it is for:
        // the other side from the follow camera, which rides above and to the right. It keeps out of
        // walls, and drops in behind the round on its line when a wall would hide the creature.
        var target = record.TargetPoint ?? end;
        var camAt = KillCamFraming.OutsideWalls(at, at - (side * 1.5f) + (MathUtil.Up * 0.6f) - (dir * 6f));
        if (!KillCamFraming.Sees(camAt, target))
        {
            camAt = KillCamFraming.OutsideWalls(at, at + (MathUtil.Up * 0.3f) - (dir * 3f));
        }

        replayCamera.Transform.Position = camAt;
        replayCamera.Transform.LookAt(target);
        KillCamFraming.Restore(seenThrough);
        if (view?.sCameraMove?.Transparency is { } glass)
        {
            KillCamFraming.SeeThrough(seenThrough, camAt, target, 0.1f, glass);
        }

        var travelled = Vector3.Distance(start, at);
        while (nextHit < record.Hits.Count && record.Hits[nextHit].Distance <= travelled + 1e-3f)
        {
            Mark(record.Hits[nextHit]);
            nextHit++;
        }

        foreach (var (marker, born) in markers)
        {
            var age = elapsed - born;
            marker.Transform.LocalScale = new Vector3(0.4f + (age * 6f));
            marker.SetActive(age < 0.6f);
        }

        if (along >= 1f && elapsed >= flight + LingerSeconds)
        {
            Finish();
        }
    }

    private void Mark(ShotHit hit)
    {
        var color = hit.Kind == ShotHitKind.HitZone ? new Color(1f, 0.35f, 0.2f, 0.6f) : new Color(1f, 0.9f, 0.6f, 0.5f);
        var m = ModelParts.Mat(color, color, unlit: true);
        m.Transparent = true;
        var marker = ModelParts.Ball(stage!.Transform, "Hit", hit.Point, new Vector3(0.4f), m);
        markers.Add((marker, elapsed));
    }

    /// <summary>Ends the replay and gives play back exactly as it was.</summary>
    public void Finish()
    {
        if (shot is null)
        {
            return;
        }

        shot = null;
        markers.Clear();
        KillCamFraming.Restore(seenThrough);
        if (stage is not null)
        {
            GameObject.Destroy(stage);
            stage = null;
        }

        ghost = null;
        replayCamera = null;
        foreach (var cam in disabled)
        {
            if (cam.Exists())
            {
                cam.Enabled = true;
            }
        }

        disabled.Clear();
        Time.TimeScale = savedScale;
        Time.FixedDeltaTime = savedFixed;
        if (view is not null)
        {
            view.b_CanTouch = savedTouch;
            if (view.sTouchPanel is { } panel)
            {
                panel.b_CanTouch = savedPanelTouch;
                panel.guideTip?.GameObject.SetActive(guideWasShown);
            }
        }

        Played++;
    }
}
