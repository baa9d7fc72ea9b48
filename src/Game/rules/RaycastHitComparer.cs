using TitanScope.Engine.Physics;

namespace TitanScope.Game.Rules;

/// <summary>Orders hits nearest first; hits at the same distance compare equal (a stable sort keeps the cast's order).</summary>
public sealed class RaycastHitComparer : IComparer<RaycastHit>
{
    public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
}
