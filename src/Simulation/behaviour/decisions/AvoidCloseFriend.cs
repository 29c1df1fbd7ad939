using Cellarium.Behaviour;
using Engine;

namespace Decisions;

/// <summary>Move away from friends, nearer friends pushing harder.</summary>
public class AvoidCloseFriend : AvoidDecision
{
    protected override PointObject.PointType AvoidType => PointObject.PointType.Friend;

    protected override Vector2 Push(PointObject p) => base.Push(p) / (p.Length + 0.1f);
}
