using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Combat;
using TitanScope.Game.Data;

namespace TitanScope.Game.Tests.Combat;

/// <summary>
/// A shot is decided on a physics step and each hit lands on the first step at or after its arrival,
/// so the frame rate never changes what is hit, in which order, or on which step.
/// </summary>
[Collection(nameof(FrameRateTests))]
public sealed class FrameRateTests : CombatFixture
{
    public static TheoryData<float, float> Rates() => new()
    {
        { 1f / 30f, 1f },
        { 1f / 60f, 1f },
        { 1f / 144f, 1f },
        { 1f / 60f, 0.03f },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_same_shot_resolves_into_the_same_hits_on_the_same_steps_at_any_frame_rate(float frameSeconds, float timeScale)
    {
        Host.FrameSeconds = frameSeconds;
        var giant = Giant("Target", 90f);
        var head = giant.Transform.Find("Head")!.Position;
        var landed = new List<(string What, double At)>();
        var near = RecordingProp.Wall("Near", 30f, penetrable: true, y: head.Y * 30f / 90f);
        var far = RecordingProp.Wall("Far", 60f, penetrable: true, y: head.Y * 60f / 90f);
        giant.ED_OnHpChange += _ => landed.Add(("Head", Time.NowExact));

        RaiseScope();
        View.AimAt(head);
        Host.RunFor(1f);
        SKUtils.SetTimeScale(timeScale);
        ShotRecord? shot = null;
        View.ShotResolved += r => shot = r;
        var lastStep = Engine.Clock.FixedTime;
        Assert.True(View.FireNow());
        Assert.True(Host.RunUntil(() => landed.Count > 0, 200_000));

        // decided on the first physics step after the release, against that step's world
        var step = 0.02 * timeScale;
        Assert.Equal(lastStep + step, shot!.FiredAt, 4);
        Assert.Equal(["Near", "Far", "Target/Head"], shot.Hits.Select(h => h.ColliderPath.Replace("Targets_Target/", "")));
        var at = near.Calls.Select(c => ("Near", (double)c.At)).Concat(far.Calls.Select(c => ("Far", (double)c.At))).Concat(landed).ToList();
        Assert.Equal(["Near", "Far", "Head"], at.OrderBy(x => x.Item2).Select(x => x.Item1));
        for (var i = 0; i < 3; i++)
        {
            var due = shot.FiredAt + shot.Hits[i].Delay;
            var stepsLate = (at[i].Item2 - due) / step;
            Assert.InRange(stepsLate, -0.01, 1.01);
        }
    }
}
