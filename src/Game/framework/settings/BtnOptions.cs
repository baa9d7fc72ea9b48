using TitanScope.Engine;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.UI;

namespace TitanScope.Game.Framework.Settings;

/// <summary>The settings list's way to every option: opens the options screen over whatever shows.</summary>
public sealed class BtnOptions : GameBehaviour
{
    /// <summary>Where the options screen is registered (its builder lives with the screens).</summary>
    public const string OptionsPath = "UI/Prefabs/OptionsPanel";

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Click);

    public void Click()
    {
        if (UICanvasLayout.TopCanvas is { } top)
        {
            PoolManager.Instance?.CreatePool(OptionsPath, top.Transform);
        }
    }
}
