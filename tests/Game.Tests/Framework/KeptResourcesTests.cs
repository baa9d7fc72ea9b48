/*
 * Registers texture factories by path, some flagged to be kept, and counts their runs to show what
 * an unload throws away. Object identity tells whether a load served the old texture, and the
 * counters tell whether a factory really ran again.
 */
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Tests.Framework;

/// <summary>Painted pictures are made once for the whole run; level assets are made again after a level change.</summary>
public sealed class KeptResourcesTests
{
    private const string KeptPath = "Test/Kept/Picture";
    private const string LevelPath = "Test/Level/Picture";

    [Fact]
    public void Unloading_between_levels_keeps_painted_pictures_and_makes_the_rest_again()
    {
        var made = new Dictionary<string, int> { [KeptPath] = 0, [LevelPath] = 0 };
        Resources.Register(KeptPath, () => { made[KeptPath]++; return new Texture(2, 2); }, keep: true);
        Resources.Register(LevelPath, () => { made[LevelPath]++; return new Texture(2, 2); });
        var kept = Resources.Load<Texture>(KeptPath);
        var level = Resources.Load<Texture>(LevelPath);

        // Both textures are still held by local variables here, so the unload goes by the keep
        // flag and not by whether something still refers to the object.
        Resources.UnloadUnusedAssets();

        Assert.Same(kept, Resources.Load<Texture>(KeptPath));
        Assert.NotSame(level, Resources.Load<Texture>(LevelPath));
        Assert.Equal(1, made[KeptPath]);
        Assert.Equal(2, made[LevelPath]);
    }

    [Fact]
    public void A_path_registered_again_serves_what_the_new_factory_makes()
    {
        var first = new Texture(2, 2);
        var second = new Texture(2, 2);
        Resources.Register(KeptPath, () => first, keep: true);
        Assert.Same(first, Resources.Load<Texture>(KeptPath));

        // Registering again has to drop the texture already made as well as the old factory. The
        // unload below spares kept pictures, so it would not clear a stale one.
        Resources.Register(KeptPath, () => second, keep: true);
        Resources.UnloadUnusedAssets();

        Assert.Same(second, Resources.Load<Texture>(KeptPath));
    }
}
