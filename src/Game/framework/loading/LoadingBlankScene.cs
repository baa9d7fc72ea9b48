using TitanScope.Engine;

namespace TitanScope.Game.Framework.Loading;

/// <summary>The empty scene passed through between two scenes so the old one's assets can be freed.</summary>
public sealed class LoadingBlankScene : GameBehaviour
{
    protected override void Start()
    {
        Log.Info("Loading Blank Scene: release resources.");
        Resources.UnloadUnusedAssets();
        // the level just left is garbage now: pack what lives (big arrays too) and hand the emptied
        // memory back to the system, once per load while nothing is drawn, rather than keeping it for
        // a next level that may need less
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
