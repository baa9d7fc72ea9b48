using TitanScope.Engine;
using TitanScope.Engine.Storage;
using TitanScope.Game.Data;

namespace TitanScope.Game.Economy;

/// <summary>The game's currencies. Only gold is used.</summary>
public enum MoneyType
{
    Gold = 1,
    Star = 2,
}

/// <summary>
/// One change of a currency, as analytics receives it ("lumo_game_moneyflow"): the currency, 1 for an
/// addition or 0 for a spending, the amount as passed, the balance after it and the reason tag.
/// </summary>
public readonly record struct MoneyFlowRecord(MoneyType MoneyType, int AddOrReduce, int Change, int MoneyLeft, string Reason)
{
    public const string EventName = "lumo_game_moneyflow";

    /// <summary>The parameters of the analytics event, under their event names.</summary>
    public IReadOnlyDictionary<string, object> ToParameters() => new Dictionary<string, object>(StringComparer.Ordinal)
    {
        ["moneytype"] = (int)MoneyType,
        ["addorreduce"] = AddOrReduce,
        ["mchange"] = Change,
        ["moneyleft"] = MoneyLeft,
        ["reason"] = Reason,
    };
}

/// <summary>
/// The player's currency accounts. Each balance is mirrored into the preference "Currency_" + type name
/// on every change (saved with the next save), reported through <see cref="MoneyFlowRecorded"/> and
/// announced to the account's listeners. Spending more than the balance makes it negative, so every
/// spending screen checks the balance first; but a balance never wraps round: a change that would pass
/// the limits of a 32-bit balance stops at the limit (said once in the log).
/// </summary>
public sealed class MoneyManager : Singleton<MoneyManager>
{
    private readonly Dictionary<MoneyType, MoneyData> accounts = [];

    /// <summary>
    /// Every balance change, for analytics (sent as "lumo_game_moneyflow" with send-once off). A failing
    /// subscriber is logged; it never undoes or blocks the change.
    /// </summary>
    public static event Action<MoneyFlowRecord>? MoneyFlowRecorded
    {
        add => Watchers.Listeners += value;
        remove => Watchers.Listeners -= value;
    }

    // the listeners of the running game's money flow
    private static FlowListeners Watchers => GameServices.State<FlowListeners>();

    public static string PreferenceKey(MoneyType type) => "Currency_" + type.ToString();

    /// <summary>The account, made on first request with the stored balance (0 when none).</summary>
    public MoneyData GetMoney(MoneyType type)
    {
        if (!accounts.TryGetValue(type, out var data))
        {
            data = new MoneyData(type);
            accounts[type] = data;
        }
        else
        {
            data.FollowStore();
        }

        return data;
    }

    public void Add(MoneyType type, int count, string from) => GetMoney(type).Add(count, from);

    public void Use(MoneyType type, int count, string from) => GetMoney(type).Use(count, from);

    internal static void Record(MoneyFlowRecord record)
    {
        var handlers = Watchers.Listeners;
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<MoneyFlowRecord>)d)(record);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "money-flow listener");
            }
        }
    }

    /// <summary>One currency account.</summary>
    public sealed class MoneyData
    {
        public MoneyType en_CurrencyType;

        /// <summary>Listeners, called with the new balance.</summary>
        public ED_Void_I? ED_OnBalanceChanged;

        public int i_Count;

        // the save the balance was read from; another save opened later has its own balance
        private PreferenceStore loadedFrom;
        private bool saidSaturated;

        public MoneyData(MoneyType type)
        {
            en_CurrencyType = type;
            loadedFrom = PlayerPrefs.Store;
            i_Count = GamePlayerPrefs.GetInt(PreferenceKey(type), 0);
        }

        /// <summary>Reads the balance again when another save has been opened since it was read.</summary>
        internal void FollowStore()
        {
            if (loadedFrom == PlayerPrefs.Store)
            {
                return;
            }

            loadedFrom = PlayerPrefs.Store;
            var stored = GamePlayerPrefs.GetInt(PreferenceKey(en_CurrencyType), 0);
            if (stored != i_Count)
            {
                i_Count = stored;
                ED_OnBalanceChanged?.Invoke(i_Count);
            }
        }

        public void Add(int count, string from)
        {
            FollowStore();
            i_Count = Bounded((long)i_Count + count, count, from);
            Changed(1, count, from);
        }

        /// <summary>Spends without checking the balance (callers check first).</summary>
        public void Use(int count, string from)
        {
            FollowStore();
            i_Count = Bounded((long)i_Count - count, count, from);
            Changed(0, count, from);
        }

        private int Bounded(long balance, int count, string from)
        {
            var kept = GoldMath.Saturate(balance);
            if (kept != balance && !saidSaturated)
            {
                saidSaturated = true;
                Log.Warning($"{en_CurrencyType}: a change of {count} ({from}) would pass the balance's limit; it stops at {kept}");
            }

            return kept;
        }

        private void Changed(int direction, int count, string from)
        {
            Record(new MoneyFlowRecord(en_CurrencyType, direction, count, i_Count, from ?? "null"));
            GamePlayerPrefs.SetInt(PreferenceKey(en_CurrencyType), i_Count);
            ED_OnBalanceChanged?.Invoke(i_Count);
        }
    }
}

internal sealed class FlowListeners
{
    public Action<MoneyFlowRecord>? Listeners { get; set; }
}
