/*
 * Builds a row of toggles from a caller's factory and reports which one is switched on.
 * SetToggleCount stores the count and factory, rebuilds the row through InstantiateItem, then
 * selects an item through ActiveToggle. Each item's index is written into its object's name, and
 * OnToggleChanged reads it back from there, so renaming an item changes or silences its report.
 */
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.UI;

/// <summary>A generated row of toggles (page dots) in an exclusive group; reports the chosen item number.</summary>
public sealed class UIToggleGroup : GameBehaviour
{
    public List<Toggle> lis_Item = [];
    public Func<int, GameObject>? mFun_InstantiateItem;
    public int i_ToggleCount;
    public ToggleGroup? sToggleGroup;
    public ED_Void_I? ED_OnChangeToggle;

    protected override void Awake() => sToggleGroup ??= GetComponent<ToggleGroup>() ?? GameObject.AddComponent<ToggleGroup>();

    /// <summary>Rebuilds the row with <paramref name="count"/> items made by <paramref name="fun"/> and selects item <paramref name="num"/>.</summary>
    public void SetToggleCount(int count, int num, Func<int, GameObject>? fun)
    {
        i_ToggleCount = count;
        mFun_InstantiateItem = fun;
        InstantiateItem();
        ActiveToggle(num);
    }

    public void InstantiateItem()
    {
        // Without a factory the old row stays, and a selection made afterwards applies to it.
        if (mFun_InstantiateItem is null)
        {
            return;
        }

        foreach (var old in lis_Item)
        {
            if (old.Exists())
            {
                // Leaving the group first keeps a discarded toggle out of the new row's exclusive
                // choice.
                old.Group = null;
                GameObject.Destroy(old.GameObject);
            }
        }

        lis_Item.Clear();
        for (var i = 0; i < i_ToggleCount; i++)
        {
            var go = mFun_InstantiateItem(i);
            var toggle = go.GetComponent<Toggle>() ?? go.AddComponent<Toggle>();
            toggle.Group = sToggleGroup;
            toggle.OnValueChanged.AddListener(OnToggleChanged);
            go.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.Transform.LocalScale = System.Numerics.Vector3.One;
            go.SetActive(true);
            lis_Item.Add(toggle);
        }
    }

    /// <summary>Switches every toggle off, then item <paramref name="num"/> on when it exists.</summary>
    public void ActiveToggle(int num)
    {
        sToggleGroup?.SetAllTogglesOff();
        foreach (var t in lis_Item)
        {
            if (t.IsOn)
            {
                t.IsOn = false;
            }
        }

        // A number outside the row, such as -1, leaves every toggle off.
        if (num >= 0 && num < lis_Item.Count)
        {
            lis_Item[num].IsOn = true;
        }
    }

    private void OnToggleChanged(bool on)
    {
        // Moving from one item to another changes two toggles; skipping the one going off avoids a
        // second report.
        if (!on)
        {
            return;
        }

        foreach (var t in lis_Item)
        {
            if (t.IsOn && int.TryParse(t.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                ED_OnChangeToggle?.Invoke(n);
            }
        }
    }
}
