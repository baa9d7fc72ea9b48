using System.Collections.Immutable;
using TitanScope.Engine;
using TitanScope.Engine.UI;

namespace TitanScope.Game.Framework.Settings;

/// <summary>The scope switch of the settings group: on, a click raises the scope and the next click fires.</summary>
public sealed class BtnToggleScope : SettingToggleButton
{
    protected override bool ShowsOpenLabel => AimComfort.ToggleScope;

    protected override bool ShowsOpenSprite => AimComfort.ToggleScope;

    protected override void Flip() => AimComfort.ToggleScope = !AimComfort.ToggleScope;
}

/// <summary>The inverted-vertical-aim switch of the settings group.</summary>
public sealed class BtnInvertAim : SettingToggleButton
{
    protected override bool ShowsOpenLabel => AimComfort.InvertVertical;

    protected override bool ShowsOpenSprite => AimComfort.InvertVertical;

    protected override void Flip() => AimComfort.InvertVertical = !AimComfort.InvertVertical;
}

/// <summary>The aim-speed button of the settings group: each press steps to the next mouse sensitivity.</summary>
public sealed class BtnAimSpeed : GameBehaviour
{
    public static readonly ImmutableArray<float> Steps = [0.5f, 0.75f, 1f, 1.5f, 2f];

    public Text? tx_Text;

    private bool wired;

    protected override void OnEnable()
    {
        if (!wired)
        {
            wired = true;
            GetComponent<Button>()?.OnClick.AddListener(Click);
        }

        Refresh();
    }

    public void Click()
    {
        AimComfort.Sensitivity = Next(AimComfort.Sensitivity);
        Refresh();
    }

    /// <summary>The step after <paramref name="current"/>, wrapping to the slowest.</summary>
    public static float Next(float current)
    {
        foreach (var s in Steps)
        {
            if (s > current + 0.01f)
            {
                return s;
            }
        }

        return Steps[0];
    }

    public void Refresh()
    {
        if (tx_Text is not null)
        {
            tx_Text.Value = $"×{AimComfort.Sensitivity:0.##}";
        }
    }
}
