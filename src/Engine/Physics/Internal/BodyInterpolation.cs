using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Smooths the drawing of bodies between physics steps. After the frame's steps, the object of an interpolated body is
/// put between its last two step poses by the time since the last step (an extrapolated one ahead along its velocity).
/// Before the next frame's steps it goes back to the step pose, so FixedUpdate and the step see the physics pose,
/// and the step does not take the drawn pose for a teleport. An object moved by code keeps where it was put: the step
/// teleports its body there, as for any body.
/// </summary>
internal static class BodyInterpolation
{
    private static readonly List<Rigidbody> bodies = new();

    internal static void Reset() => bodies.Clear();

    internal static void Changed(Rigidbody rb)
    {
        bool wants = rb.Interpolation != RigidbodyInterpolation.None && !rb.destroyed;
        if (wants && rb.interpolationIndex < 0)
        {
            rb.interpolationIndex = bodies.Count;
            bodies.Add(rb);
        }
        else if (!wants && rb.interpolationIndex >= 0)
        {
            Restore(rb);
            int i = rb.interpolationIndex, last = bodies.Count - 1;
            bodies[i] = bodies[last];
            bodies[i].interpolationIndex = i;
            bodies.RemoveAt(last);
            rb.interpolationIndex = -1;
        }
    }

    /// <summary>
    /// Before the frame's steps: every drawn pose left as drawn goes back to the step pose, in the reverse order of the
    /// drawing. A body drawn before the body above it was then carried by that one's drawing: once the one above is back,
    /// it shows its own drawn pose again and can go back too.
    /// </summary>
    internal static void BeforeSteps()
    {
        for (int i = bodies.Count - 1; i >= 0; i--) Restore(bodies[i]);
    }

    /// <summary>
    /// Puts the object back at its step pose where it still shows the drawn pose. Position and rotation go back
    /// each on its own: code that turned the object keeps its turn, but the body keeps its place (and the other way
    /// round), instead of the step taking the drawn place for a teleport.
    /// </summary>
    internal static void Restore(Rigidbody rb)
    {
        if (!rb.hasDrawnPose) return;
        rb.hasDrawnPose = false;
        if (rb.body is null) return;
        var t = rb.Transform;
        bool drawnPlace = SamePlace(t.Position, rb.drawnPosition), drawnTurn = SameTurn(t.Rotation, rb.drawnRotation);
        if (drawnPlace && drawnTurn) t.SetPositionAndRotation(rb.syncPosition, rb.syncRotation);
        else if (drawnPlace) t.Position = rb.syncPosition;
        else if (drawnTurn) t.Rotation = rb.syncRotation;
    }

    /// <summary>Whether the object shows the pose this layer drew (not one written by code).</summary>
    internal static bool ShowsDrawnPose(Rigidbody rb, Vector3 position, Quaternion rotation)
        => rb.hasDrawnPose && SamePlace(position, rb.drawnPosition) && SameTurn(rotation, rb.drawnRotation);

    // A body below another drawn body is carried by that one's drawing and brought back with it; going through the
    // hierarchy and back may leave the last bit of its pose different, which is no move by code.
    private static bool SamePlace(Vector3 a, Vector3 b) => a == b || Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool SameTurn(Quaternion a, Quaternion b) => a == b || MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    /// <summary>After the frame's steps: draws each body the time since the last step past it.</summary>
    internal static void AfterSteps()
    {
        if (bodies.Count == 0) return;
        float step = Time.FixedDeltaTime;
        float since = EngineRuntime.FixedStepRemainder;
        float alpha = step > 0f ? Math.Clamp(since / step, 0f, 1f) : 0f;
        for (int i = 0; i < bodies.Count; i++) Draw(bodies[i], alpha, since);
    }

    private static void Draw(Rigidbody rb, float alpha, float since)
    {
        var jb = rb.body;
        if (jb is null || rb.hasDrawnPose) return;
        var t = rb.Transform;
        // Code moved the object since the step: it stays where it was put, and the next step teleports the body there.
        if (t.Position != rb.syncPosition || t.Rotation != rb.syncRotation) return;
        Vector3 position;
        Quaternion rotation;
        if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
        {
            if (rb.previousPosition == rb.syncPosition && rb.previousRotation == rb.syncRotation) return;
            position = Vector3.Lerp(rb.previousPosition, rb.syncPosition, alpha);
            rotation = Quaternion.Slerp(rb.previousRotation, rb.syncRotation, alpha);
        }
        else
        {
            if (!jb.IsActive || since <= 0f) return;
            Vector3 v = jb.Velocity, w = jb.AngularVelocity;
            if (v == Vector3.Zero && w == Vector3.Zero) return;
            float angle = w.Length() * since;
            rotation = angle > 1e-7f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * rb.syncRotation) : rb.syncRotation;
            var centre = (Vector3)jb.Position + v * since;
            position = centre - Vector3.Transform(rb.com, rotation);
        }
        t.SetPositionAndRotation(position, rotation);
        rb.drawnPosition = t.Position;
        rb.drawnRotation = t.Rotation;
        rb.hasDrawnPose = true;
    }
}
