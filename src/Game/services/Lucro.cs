using System.Collections.Immutable;
using System.Globalization;
using TitanScope.Engine;
using TitanScope.Game.Core;

namespace TitanScope.Game.Services;

/// <summary>One withdrawal stage of the cash-reward list.</summary>
public sealed class StageItem
{
    /// <summary>Position in the list, from 1.</summary>
    public int mSequence;

    /// <summary>Stage id (a long decimal number).</summary>
    public string mId = string.Empty;

    public string mName = string.Empty;

    public string mWithdrawType = string.Empty;

    /// <summary>0 for the new-player stage, 1 otherwise.</summary>
    public int mPreCondition;

    public int mTargetDegree;

    /// <summary>Extra data as a JSON object text.</summary>
    public string mDetail = string.Empty;

    /// <summary>Progress toward the stage in percent.</summary>
    public double mPercent;

    /// <summary>0 not yet withdrawn; anything else withdrawn.</summary>
    public int mWithdrawStatus;

    public bool IsWithdrawn => mWithdrawStatus != 0;
}

/// <summary>The stage-list text of the cash-reward SDK: nine fields a stage, everything joined by "#%#".</summary>
public static class StageListParser
{
    public const string Separator = "#%#";
    public const int FieldsPerStage = 9;

    /// <summary>
    /// Every complete group of nine parts becomes a stage; number fields that do not parse keep 0.
    /// A trailing incomplete group is dropped (and logged).
    /// </summary>
    public static List<StageItem> Parse(string? text)
    {
        var list = new List<StageItem>();
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        var parts = text.Split(Separator);
        var whole = parts.Length / FieldsPerStage;
        for (var s = 0; s < whole; s++)
        {
            var p = s * FieldsPerStage;
            var item = new StageItem
            {
                mId = parts[p + 1],
                mName = parts[p + 2],
                mWithdrawType = parts[p + 3],
                mDetail = parts[p + 6],
            };
            int.TryParse(parts[p], NumberStyles.Integer, CultureInfo.InvariantCulture, out item.mSequence);
            int.TryParse(parts[p + 4], NumberStyles.Integer, CultureInfo.InvariantCulture, out item.mPreCondition);
            int.TryParse(parts[p + 5], NumberStyles.Integer, CultureInfo.InvariantCulture, out item.mTargetDegree);
            double.TryParse(parts[p + 7], NumberStyles.Float, CultureInfo.InvariantCulture, out item.mPercent);
            int.TryParse(parts[p + 8], NumberStyles.Integer, CultureInfo.InvariantCulture, out item.mWithdrawStatus);
            list.Add(item);
        }

        if (parts.Length % FieldsPerStage != 0)
        {
            Log.Warning($"stage list: {parts.Length} parts is not a multiple of {FieldsPerStage}; the last {parts.Length % FieldsPerStage} ignored");
        }

        return list;
    }

    public static string Format(IEnumerable<StageItem> stages) =>
        string.Join(Separator, stages.SelectMany(s => new[]
        {
            s.mSequence.ToString(CultureInfo.InvariantCulture),
            s.mId,
            s.mName,
            s.mWithdrawType,
            s.mPreCondition.ToString(CultureInfo.InvariantCulture),
            s.mTargetDegree.ToString(CultureInfo.InvariantCulture),
            s.mDetail,
            s.mPercent.ToString(CultureInfo.InvariantCulture),
            s.mWithdrawStatus.ToString(CultureInfo.InvariantCulture),
        }));
}

/// <summary>The fixed stage lists the desktop answers with: at start, after a mission and after a withdrawal.</summary>
public static class LucroSamples
{
    private static readonly ImmutableArray<int> Targets = [5, 15, 25, 40, 60, 80, 120, 160, 200];
    private static readonly ImmutableArray<string> Amounts = ["0.3", "0.3", "0.5", "0.5", "0.5", "1", "1", "1", "1"];

    /// <summary>New-player stage withdrawn, the second stage at 52.01 %.</summary>
    public static string AtStart => StageListParser.Format(Build(firstWithdrawn: true, secondPercent: 52.01, secondWithdrawn: false));

    /// <summary>After a mission: the second stage is complete but not yet withdrawn.</summary>
    public static string AfterMission => StageListParser.Format(Build(firstWithdrawn: true, secondPercent: 100, secondWithdrawn: false));

    /// <summary>After a withdrawal: the second stage has been paid out too.</summary>
    public static string AfterWithdraw => StageListParser.Format(Build(firstWithdrawn: true, secondPercent: 100, secondWithdrawn: true));

    private static List<StageItem> Build(bool firstWithdrawn, double secondPercent, bool secondWithdrawn)
    {
        var list = new List<StageItem>
        {
            new()
            {
                mSequence = 1,
                mId = "1608000000000000001",
                mName = "新人红包",
                mWithdrawType = "extreme_wallet",
                mPreCondition = 0,
                mTargetDegree = 0,
                mDetail = "{}",
                mPercent = 100,
                mWithdrawStatus = firstWithdrawn ? 1 : 0,
            },
        };
        for (var i = 0; i < Targets.Length; i++)
        {
            list.Add(new StageItem
            {
                mSequence = i + 2,
                mId = (1608000000000000002L + i).ToString(CultureInfo.InvariantCulture),
                mName = Amounts[i] + "元红包",
                mWithdrawType = "extreme_wallet",
                mPreCondition = 1,
                mTargetDegree = Targets[i],
                mDetail = "{}",
                mPercent = i == 0 ? secondPercent : 0,
                mWithdrawStatus = i == 0 && secondWithdrawn ? 1 : 0,
            });
        }

        return list;
    }
}

/// <summary>
/// The cash-reward client: keeps the list of withdrawal stages the native side sends, and forwards
/// missions and withdrawals. No screen reads it.
/// </summary>
public abstract class LucroBase : GameBehaviour
{
    public List<StageItem> mStageList = [];

    public StageItem mCurrentStage = new();

    /// <summary>Raised after every list update.</summary>
    public event ED_Void? onStageUpdated;

    protected override void Awake() => OnCreate();

    protected virtual void OnCreate() => Init();

    public virtual void Init() => SyncList();

    public abstract void SyncList();

    public virtual List<StageItem> GetStageList() => mStageList;

    public abstract void DoMission(string itemId, string missionId);

    public abstract void Withdraw(string itemId, string grade);

    /// <summary>The current stage; an empty stage when none is known.</summary>
    public StageItem GetCurrentStage() => mCurrentStage;

    /// <summary>Message from the native side with the stage-list text.</summary>
    public void callback_updateStageList(string stageList)
    {
        mStageList = StageListParser.Parse(stageList);
        if (mStageList.Count > 0)
        {
            mCurrentStage = mStageList.FirstOrDefault(s => s.mWithdrawStatus == 0) ?? mStageList[^1];
        }

        // an empty list keeps the stage known before (an empty stage at first)
        try
        {
            onStageUpdated?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "stage list listener");
        }
    }
}

/// <summary>Reaches the cash-reward SDK through the native bridge.</summary>
public class LucroAndriodImp : LucroBase
{
    public override void SyncList() => Pax.Sdk.SyncList();

    public override void DoMission(string itemId, string missionId) => Pax.Sdk.DoMission(itemId, missionId);

    public override void Withdraw(string itemId, string grade) => Pax.Sdk.Withdraw(itemId, grade);
}

/// <summary>The cash-reward client the game uses: one object "__Lucro__" for the whole run.</summary>
public sealed class Lucro : LucroAndriodImp
{
    public const string ObjectName = "__Lucro__";

    private static Lucro? instance
    {
        get => Latest<Lucro>.OfGame.Value;
        set => Latest<Lucro>.OfGame.Value = value;
    }

    public static Lucro Instance
    {
        get
        {
            if (instance.Exists() && instance!.GameObject.Engine == GameEngine.Current)
            {
                return instance;
            }

            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            instance = go.AddComponent<Lucro>();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        GameObject.Name = ObjectName;
        base.OnCreate();
    }
}

/// <summary>A cash-reward client that needs no native side: it answers with the fixed sample lists.</summary>
public sealed class LucroEditorImp : LucroBase
{
    public override void SyncList() => callback_updateStageList(LucroSamples.AtStart);

    public override void DoMission(string itemId, string missionId)
    {
        Log.Info("DoMission:itemId:" + itemId + "missionId:" + missionId);
        callback_updateStageList(LucroSamples.AfterMission);
    }

    public override void Withdraw(string itemId, string grade)
    {
        Log.Info("Withdraw:itemId:" + itemId + "grade:" + grade);
        callback_updateStageList(LucroSamples.AfterWithdraw);
    }
}
