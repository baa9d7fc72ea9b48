using TitanScope.Engine;

namespace TitanScope.Game.Framework.Loading;

/// <summary>The empty scene passed through between two scenes so the old one's assets can be freed.</summary>
public sealed class LoadingBlankScene : GameBehaviour
{
    protected override void Start()
    {
        Log.Info("Loading Blank Scene: release resources.");
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }
}
