/*
 * Throws the wheels off a vehicle wreck and puts them back so the same wreck can be used again.
 * VehicleStatus calls Init when a vehicle dies, then DeInitWithDelay, whose coroutine reattaches
 * the wheels before returning the wreck to the pool. Both halves share the list of starting poses,
 * which is filled once and then reused.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>A wreck: it sheds its wheels to both sides, and gathers them back before it goes to the pool.</summary>
public class DestroyedCar : Behaviour
{
    /// <summary>Where a wheel sat on the wreck, so it can be put back.</summary>
    public class StartedTranform
    {
        public SceneObject? Object;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
    }

    public Rigidbody?[] LeftWheels = Array.Empty<Rigidbody?>();
    public Rigidbody?[] RightWheels = Array.Empty<Rigidbody?>();
    public float WheelPushStrength = 10f;
    // Each wreck records its own wheels.
    [NonSerialized] public List<StartedTranform> startedTranforms = new();

    [NonSerialized] private bool recorded;

    public void Init()
    {
        // Poses are taken only on the first call, before any wheel is detached; recording on each
        // reuse would add duplicate entries.
        if (!recorded)
        {
            recorded = true;
            Record(LeftWheels);
            Record(RightWheels);
        }
        var right = Transform.Right;
        // With strength 10 and right at (1, 0, 0), left wheels get (-10, 0, 0) and right wheels
        // (10, 0, 0).
        Shed(LeftWheels, -right * WheelPushStrength);
        Shed(RightWheels, right * WheelPushStrength);
    }

    public void DeInitWithDelay(float delay) => StartCoroutine(ReturnAfter(delay));

    private void Record(Rigidbody?[] wheels)
    {
        foreach (var wheel in wheels)
            if (wheel != null)
                startedTranforms.Add(new StartedTranform { Object = wheel.SceneObject, LocalPosition = wheel.Transform.LocalPosition, LocalRotation = wheel.Transform.LocalRotation });
    }

    private static void Shed(Rigidbody?[] wheels, Vector3 push)
    {
        foreach (var wheel in wheels)
        {
            if (wheel == null) continue;
            // Detaching with the world pose kept lets the wheel start from where it sat.
            wheel.Transform.SetParent(null, true);
            wheel.AddForce(push);
        }
    }

    private IEnumerator ReturnAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        foreach (var start in startedTranforms)
        {
            if (start.Object == null) continue;
            var t = start.Object.Transform;
            // The saved pose is local, so the parent must be set first.
            t.SetParent(Transform, false);
            t.LocalPosition = start.LocalPosition;
            t.LocalRotation = start.LocalRotation;
            if (start.Object.GetComponent<Rigidbody>() is { } body)
            {
                // Leftover motion would otherwise carry into the next use.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        // Comes last, so the wheels are the wreck's children again when it is pooled.
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(SceneObject);
    }
}
