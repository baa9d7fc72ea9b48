using System.Globalization;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Combat.Hud;

/// <summary>
/// The scene style's kill bar: kills gather across levels until the style's quota, which queues the
/// style's boss level and moves the player on to the next style.
/// </summary>
public class KillProgressBars : GameBehaviour
{
    public GameObject? go_Main;
    public GameObject? go_Boss;
    public Image? sp_now;
    public Image? sp_next;
    public Animator? bossTips;
    public Animator? bossTips2;
    public SliderProgressBars? progressBars;
    public bool b_BossTips;
    public int Now;
    public int Next;
    public int kill;

    protected override void Awake() => UpdateData();

    /// <summary>Reads the style indexes and the kill count and shows them.</summary>
    public void UpdateData()
    {
        var styles = GameSetting.Instance.ListSceneStyle;
        Now = StyleIndex(ActionType.NowSceneStyle, "0", styles.Count);
        kill = Archives.GetArchiveCount(ArchivesType.SceneKill, 0);
        if (styles.Count == 0)
            return;
        var style = styles[Now];
        if (progressBars is not null)
        {
            progressBars.unit = "/" + style.Kill.ToString(CultureInfo.InvariantCulture);
            progressBars.MaxValue = Math.Max(1, style.Kill);
            progressBars.progress = kill;
            progressBars.Value = kill;
        }

        if (sp_now is not null)
            sp_now.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, style.SkinIcon_1);
        Next = StyleIndex(ActionType.NextSceneStyle, "1", styles.Count);
        if (sp_next is not null)
            sp_next.Sprite = UIAtlas.GetSprite(UIAtlas.AtlasType.Game, styles[Next].SkinIcon_1);
        if (b_BossTips)
        {
            var pending = MapTemplate.Tem(Archives.GetSignArchive(ArchivesType.SceneStyle, ActionType.AddBossLevel, string.Empty)) is not null;
            go_Boss?.SetActive(pending);
            go_Main?.SetActive(!pending);
        }
    }

    /// <summary>Adds the kills of a won level; reaching the style's quota queues its boss level and moves to the next style.</summary>
    public void AddKill(int count)
    {
        var styles = GameSetting.Instance.ListSceneStyle;
        if (styles.Count == 0)
            return;
        var n = Archives.AddArchiveCount(ArchivesType.SceneKill, count, "null");
        var style = styles[Math.Clamp(Now, 0, styles.Count - 1)];
        bossTips2?.GameObject.SetActive(true);
        ED_Void arrived = () =>
        {
            if (n >= style.Kill)
                bossTips?.GameObject.SetActive(true);
            if (bossTips2 is not null)
            {
                bossTips2.GameObject.SetActive(false);
                bossTips2.Transform.LocalRotation = Quaternion.Identity;
            }
        };
        if (progressBars is not null)
            progressBars.LerpAdd(n, arrived);
        else
            arrived();

        if (n < style.Kill)
            return;
        Next = StyleIndex(ActionType.NextSceneStyle, "1", styles.Count);
        Archives.SignArchive(ArchivesType.SceneStyle, ActionType.AddBossLevel, style.BossLevelName);
        Archives.SignArchive(ArchivesType.SceneStyle, ActionType.NowSceneStyle, Next.ToString(CultureInfo.InvariantCulture));
        Archives.SignArchive(ArchivesType.SceneStyle, ActionType.NextSceneStyle, NextAfter(Next, styles.Count).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The style after <paramref name="next"/>: the following one, or past the end a random other one.</summary>
    public static int NextAfter(int next, int count)
    {
        if (next + 1 < count)
            return next + 1;
        if (count < 2)
            return 0;
        int drawn;
        do
            drawn = GameRandom.Range(0, count);
        while (drawn == next);
        return drawn;
    }

    // a stored index outside the list (content changed since) reads as the first style
    private static int StyleIndex(ActionType slot, string fallback, int count)
    {
        var text = Archives.GetSignArchive(ArchivesType.SceneStyle, slot, fallback);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < Math.Max(count, 1))
            return i;
        Log.Warning($"stored scene style {slot} \"{text}\" is not an index of the {count} styles; using 0");
        return 0;
    }
}
