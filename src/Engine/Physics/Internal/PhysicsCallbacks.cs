/*
 * One bit per callback, so masks OR across behaviours and `&` picks who gets called.
 */
namespace Engine.Physics;

[Flags]
internal enum PhysicsCallbacks
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    ControllerHit = 64,
    JointBreak = 128,
    Unknown = 1 << 30,
}
