namespace TitanScope.Game.Core;

/// <summary>A creature's hit zone. <see cref="None"/> is what a zone reports when the hit did not sever it.</summary>
public enum BodyPart
{
    Body = 0,
    LeftArm = 1,
    RightArm = 2,
    LeftThigh = 3,
    RightThigh = 4,
    Head = 5,
    None = 6,
    Eye = 7,
    LeftWing = 8,
    RightWing = 9,
}
