namespace TitanScope.Game.Creatures;

/// <summary>How a giant moves: the names are the designers' own.</summary>
public enum GiantsMoveType
{
    /// <summary>Move only: follows its route for ever, never attacks.</summary>
    纯移动 = 0,

    /// <summary>Goes straight for a living human and attacks it.</summary>
    直奔目标攻击 = 1,

    /// <summary>Follows its route to the end, then looks for a human to attack.</summary>
    按规定路线移动到终点寻找目标攻击 = 2,

    /// <summary>Walks from marked spot to marked spot and attacks each.</summary>
    直接移动到一个坐标攻击标记坐标 = 3,
}

/// <summary>What a giant does when it reaches its target.</summary>
public enum GiantsAttackType
{
    AttackAir = 0,
    AttackThrow = 1,
    Attack = 2,
    AttackHuman = 3,
    AttackLaser = 4,
    DriftAndLaser = 5,
    AttackAndSprint = 6,
}
