using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// What the world keeps about one body: its Jitter body and place in the world's lists, its colliders and mass, the changes
/// code asked for since the last step, and the poses the step and the drawing smoothed between. The body holds its entry
/// from birth, so the step reaches it without a lookup. The body itself writes only what code asks of it (forces, moves,
/// a wake or sleep, a mass to make again); the rest is the world's and its helpers'.
/// </summary>
internal sealed class BodyEntry
{
    /// <summary>The Jitter body while the body is in the world, else null.</summary>
    public JBody? Jitter;
    public readonly List<Collider> Colliders = new();
    public int WorldIndex = -1;

    public bool MassDirty = true;
    /// <summary>The centre of mass in the object's local frame.</summary>
    public Vector3 Com;
    public Vector3 Inertia = new(0.1f);

    // Forces and moves asked for since the last step, applied by the next.
    public Vector3 AccelerationSum;
    public Vector3 VelocityChangeSum;
    public Vector3 AngularAccelerationSum;
    public Vector3 AngularVelocityChangeSum;
    public Vector3 TorqueForceSum;
    public Vector3 TorqueImpulseSum;
    public bool HasPending;
    public Vector3? MoveTarget;
    public Quaternion? RotateTarget;
    /// <summary>A new body (or one made dynamic again) has its velocity masked and limited by its first step, even with nothing pending.</summary>
    public bool FirstStep;
    /// <summary>A sleep (-1) or wake (1) asked for since the last step, shown at once by <see cref="Rigidbody.IsSleeping"/>.</summary>
    public int ActivationRequest;
    /// <summary>The damping last given to Jitter, so an unchanged drag is not written again.</summary>
    public Vector2 AppliedDamping = new(-1f, -1f);
    /// <summary>The velocity the body had going into the step, for the relative velocity of its contacts.</summary>
    public Vector3 PreStepVelocity;
    public int WheelCount;

    /// <summary>The object's pose last written by the step or pushed to the body.</summary>
    public Vector3 SyncPosition;
    public Quaternion SyncRotation;
    public Vector3 SyncScale;
    public long SyncStamp = -1;

    // Interpolation: the physics poses before and after the last step, and the pose drawn between them.
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 DrawnPosition;
    public Quaternion DrawnRotation;
    public bool HasDrawnPose;
    public int InterpolationIndex = -1;
}
