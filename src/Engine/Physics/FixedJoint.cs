/*
 * Pins the anchor with a ball socket and blocks relative turning with a fixed angle.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Holds two bodies in their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(JBody body, JBody connected, Vector3 worldAnchor, Vector3 worldAxis)
    {
        Add<BallSocket>(body, connected).Initialize(worldAnchor);
        // Takes the bodies' orientations at this call as the ones to hold.
        Add<FixedAngle>(body, connected).Initialize();
    }
}
