using System.Globalization;
using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Economy;

namespace TitanScope.Game.Flow.Panels;

/// <summary>
/// The five-level strip of the home screen: the coming level's slot among the five of its group, the
/// levels before it marked done. Slots are children "level_0" … "level_4", each with "end", "now" and "Text".
/// </summary>
public class LevelTips : CommonInheritTool
{
    public const int Slots = 5;

    public List<Text> Tx_Levels = [];
    public List<GameObject> EndLevels = [];
    public List<GameObject> NowLevels = [];

    public override void LoadState()
    {
        Tx_Levels.Clear();
        EndLevels.Clear();
        NowLevels.Clear();
        for (var i = 0; i < Slots; i++)
        {
            var slot = Transform.Find("level_" + i);
            if (slot is null)
            {
                Log.Warning($"level strip {GameObject.Name} has no slot level_{i}");
                continue;
            }

            if (slot.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
                Tx_Levels.Add(text);
            if (slot.Find("end") is { } end)
                EndLevels.Add(end.GameObject);
            if (slot.Find("now") is { } now)
                NowLevels.Add(now.GameObject);
        }
    }

    protected override void Start() => Show(GameManager.Chapter);

    /// <summary>Shows the strip around <paramref name="chapter"/>: chapter 7 shows 6 7 8 9 10 with 6 done and 7 current.</summary>
    public void Show(int chapter)
    {
        var a = SlotOf(chapter);
        for (var i = 0; i < Slots; i++)
        {
            if (i < Tx_Levels.Count)
                Tx_Levels[i].Value = (chapter - a + i).ToString(CultureInfo.InvariantCulture);
            if (i < EndLevels.Count)
                EndLevels[i].SetActive(i < a);
            if (i < NowLevels.Count)
                NowLevels[i].SetActive(i == a);
        }
    }

    /// <summary>The slot of the coming level among its five.</summary>
    public static int SlotOf(int chapter) => (((chapter - 1) % Slots) + Slots) % Slots;
}
