using TitanScope.Engine;

namespace TitanScope.Game.Core;

/// <summary>
/// Base of the game's scene components. <see cref="LoadState"/> is the set-up pass that gathers
/// references from the object's children when content is prepared (the content builders call
/// <see cref="DoLoad"/>); play-time code never calls it.
/// </summary>
public abstract class CommonInheritTool : GameBehaviour
{
    public virtual void LoadState()
    {
    }

    public void DoLoad() => LoadState();
}
