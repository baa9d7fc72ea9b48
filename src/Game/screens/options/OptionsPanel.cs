using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Tweening;
using TitanScope.Engine.UI;
using TitanScope.Game.Data;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Screens.Options;

/// <summary>
/// The player's options, one tab a page: each row shows its value with a step left and right, the
/// keys page rebinds an action to the next key, mouse button or pad button pressed (Escape cancels)
/// and warns when that control already does something else. Every page resets alone or all at once.
/// </summary>
public sealed class OptionsPanel : UITool
{
    public const string PrefabPath = "UI/Prefabs/OptionsPanel";
    public const float RowHeight = 34f;

    public RectTransform? tran_Rows;
    public Text? tx_Status;
    public Button? btn_ResetPage;
    public Button? btn_ResetAll;
    public Button? btn_Close;
    public List<Button> lis_Tabs = [];

    /// <summary>Builds the look of one row under the rows area; the panel fills in the behaviour.</summary>
    public Func<RectTransform, int, OptionRow, RowParts>? BuildRow;

    private readonly List<(OptionRow Row, Text Value)> shown = [];
    private OptionRow? capturing;
    private int captureFrame;

    public OptionsTab Tab { get; private set; }

    /// <summary>The action waiting for its new control, or null.</summary>
    public GameAction? Capturing => capturing?.Action;

    public override void SuperOnAwake()
    {
        for (var i = 0; i < lis_Tabs.Count; i++)
        {
            var tab = (OptionsTab)i;
            lis_Tabs[i].OnClick.AddListener(() => Show(tab));
        }

        btn_ResetPage?.OnClick.AddListener(() =>
        {
            OptionRows.Reset(Tab, GameObject.Engine);
            Say(T("@opt_reset_done"), false);
            Refresh();
        });
        btn_ResetAll?.OnClick.AddListener(() =>
        {
            OptionRows.ResetAll(GameObject.Engine);
            Say(T("@opt_reset_all_done"), false);
            Refresh();
        });
        btn_Close?.OnClick.AddListener(Close);
    }

    public override void SuperOnStart() => Show(Tab);

    protected override void OnEnable()
    {
        GameObject.Engine.GetSystem<BackKeyHolders>().Hold(this, Close);
        Log.Info("Shown: options");
    }

    protected override void OnDisable()
    {
        ReleaseKeys();
        GameObject.Engine.GetSystem<BackKeyHolders>().Release(this);
    }

    private void ReleaseKeys()
    {
        var nav = GameObject.Engine.GetSystem<FocusNavigator>();
        if (nav.Hold == this)
        {
            nav.Hold = null;
        }
    }

    /// <summary>Opens <paramref name="tab"/>: its rows, and its tab lit.</summary>
    public void Show(OptionsTab tab)
    {
        Tab = tab;
        capturing = null;
        ReleaseKeys();
        Say(string.Empty, false);
        if (tran_Rows is null || BuildRow is null)
        {
            return;
        }

        for (var i = tran_Rows.ChildCount - 1; i >= 0; i--)
        {
            var old = tran_Rows.GetChild(i).GameObject;
            old.SetActive(false);
            GameObject.Destroy(old);
        }

        shown.Clear();
        var rows = OptionRows.For(tab);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var parts = BuildRow(tran_Rows, i, row);
            parts.Less?.OnClick.AddListener(() => Step(row, -1));
            parts.More?.OnClick.AddListener(() => Step(row, 1));
            parts.Change?.OnClick.AddListener(() => BeginCapture(row));
            shown.Add((row, parts.Value));
        }

        // the rows' holder is as tall as its rows, so a long page scrolls from its first row
        tran_Rows.SizeDelta = new Vector2(tran_Rows.SizeDelta.X, Math.Max(1, rows.Count) * RowHeight);
        tran_Rows.AnchoredPosition = Vector2.Zero;

        for (var i = 0; i < lis_Tabs.Count; i++)
        {
            lis_Tabs[i].Interactable = i != (int)tab;
        }

        Log.Info("Options page: " + tab);

        Refresh();
    }

    public void Close()
    {
        Log.Info("Closed: options");
        UIManager.Instance?.Close(this, UIManager.CloseType.FadeOutAndDestroy, null, 0.2f, Ease.Linear);
    }

    protected override void Update()
    {
        if (capturing is { Action: { } action } && Time.FrameCount > captureFrame && Pressed() is { } control)
        {
            capturing = null;
            ReleaseKeys();
            if (control == InputControl.Of(Key.Escape))
            {
                Say(T("@opt_rebind_cancelled"), false);
            }
            else
            {
                Rebind(action, control);
            }

            Refresh();
        }
    }

    /// <summary>Binds <paramref name="control"/> to <paramref name="action"/> in place of its controls of the same kind (keys, mouse buttons or pad buttons).</summary>
    public void Rebind(GameAction action, InputControl control)
    {
        var kept = ControlBindings.Get(action).Where(c => c.Kind != control.Kind);
        var conflicts = ControlBindings.Conflicts(action, control);
        ControlBindings.Set(GameObject.Engine, action, [control, .. kept]);
        Log.Info("Rebound: " + action.Name + " to " + OptionRows.Describe(control));
        if (conflicts.Count > 0)
        {
            Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("@opt_rebind_conflict"), OptionRows.Describe(control), string.Join(", ", conflicts.Select(a => T("@act_" + a.Name.ToLowerInvariant())))), true);
        }
        else
        {
            Say(string.Empty, false);
        }
    }

    private void BeginCapture(OptionRow row)
    {
        capturing = row;
        GameObject.Engine.GetSystem<FocusNavigator>().Hold = this;
        captureFrame = Time.FrameCount;
        Say(T("@opt_press_a_key"), false);
        Log.Info("Waiting for a control: " + row.Action?.Name);
    }

    private void Step(OptionRow row, int steps)
    {
        row.Step(steps);
        Refresh();
    }

    private void Refresh()
    {
        foreach (var (row, value) in shown)
        {
            value.Value = capturing == row ? "…" : row.Value();
        }
    }

    private void Say(string text, bool warning)
    {
        if (tx_Status is not null)
        {
            tx_Status.Value = text;
            tx_Status.Color = warning ? new Color(1f, 0.48f, 0.42f) : new Color(0.84f, 0.89f, 1f);
        }
    }

    // the first key, mouse button or pad button that went down this frame
    private InputControl? Pressed()
    {
        var input = GameObject.Engine.Input;
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && input.GetKeyDown(key))
            {
                return InputControl.Of(key);
            }
        }

        for (var b = 0; b < 3; b++)
        {
            if (input.GetButtonDown(b))
            {
                return InputControl.Mouse(b);
            }
        }

        foreach (var button in Enum.GetValues<PadButton>())
        {
            if (input.Pad.GetButtonDown(button))
            {
                return InputControl.Of(button);
            }
        }

        return null;
    }

    private static string T(string key) => SKUtils.GetTextFromTemp(key);
}

/// <summary>The pressable parts of one row: value text, steps, and the change button of a binding.</summary>
public sealed record RowParts(Text Value, Button? Less, Button? More, Button? Change);
