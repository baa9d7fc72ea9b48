namespace TitanScope.Game.Data;

/// <summary>Strength of a device vibration.</summary>
public enum HapticImpactType
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
