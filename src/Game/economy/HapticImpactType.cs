namespace TitanScope.Game;

/// <summary>Strength of a device vibration.</summary>
public enum HapticImpactType
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
