namespace TitanScope.Engine.Tests;

/// <summary>
/// Tests that change what every engine in the process shares: the prefab and asset registry
/// (<see cref="Resources"/>), the preference store in use (<see cref="Storage.PlayerPrefs"/>) and the
/// calendar clock (<see cref="WallClock"/>). They run one at a time, beside the other classes, which
/// use none of these.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWide
{
    public const string Name = "process-wide registry, preferences and clock";
}
