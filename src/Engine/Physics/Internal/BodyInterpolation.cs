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
        var e = rb.Entry;
        bool wants = rb.Interpolation != RigidbodyInterpolation.None && !rb.destroyed;
        if (wants && e.InterpolationIndex < 0)
        {
            e.InterpolationIndex = bodies.Count;
            bodies.Add(rb);
        }
        else if (!wants && e.InterpolationIndex >= 0)
        {
            Restore(rb);
            int i = e.InterpolationIndex, last = bodies.Count - 1;
            bodies[i] = bodies[last];
            bodies[i].Entry.InterpolationIndex = i;
            bodies.RemoveAt(last);
            e.InterpolationIndex = -1;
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
        var e = rb.Entry;
        if (!e.HasDrawnPose) return;
        e.HasDrawnPose = false;
        if (e.Jitter is null) return;
        var t = rb.Transform;
        bool drawnPlace = SamePlace(t.Position, e.DrawnPosition), drawnTurn = SameTurn(t.Rotation, e.DrawnRotation);
        if (drawnPlace && drawnTurn) t.SetPositionAndRotation(e.SyncPosition, e.SyncRotation);
        else if (drawnPlace) t.Position = e.SyncPosition;
        else if (drawnTurn) t.Rotation = e.SyncRotation;
    }

    /// <summary>Whether the object shows the pose this layer drew (not one written by code).</summary>
    internal static bool ShowsDrawnPose(Rigidbody rb, Vector3 position, Quaternion rotation)
        => rb.Entry.HasDrawnPose && SamePlace(position, rb.Entry.DrawnPosition) && SameTurn(rotation, rb.Entry.DrawnRotation);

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
        var e = rb.Entry;
        var jb = e.Jitter;
        if (jb is null || e.HasDrawnPose) return;
        var t = rb.Transform;
        // Code moved the object since the step: it stays where it was put, and the next step teleports the body there.
        if (t.Position != e.SyncPosition || t.Rotation != e.SyncRotation) return;
        Vector3 position;
        Quaternion rotation;
        if (rb.Interpolation == RigidbodyInterpolation.Interpolate)
        {
            if (e.PreviousPosition == e.SyncPosition && e.PreviousRotation == e.SyncRotation) return;
            position = Vector3.Lerp(e.PreviousPosition, e.SyncPosition, alpha);
            rotation = Quaternion.Slerp(e.PreviousRotation, e.SyncRotation, alpha);
        }
        else
        {
            if (!jb.IsActive || since <= 0f) return;
            Vector3 v = jb.Velocity, w = jb.AngularVelocity;
            if (v == Vector3.Zero && w == Vector3.Zero) return;
            float angle = w.Length() * since;
            rotation = angle > 1e-7f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * e.SyncRotation) : e.SyncRotation;
            var centre = (Vector3)jb.Position + v * since;
            position = centre - Vector3.Transform(e.Com, rotation);
        }
        t.SetPositionAndRotation(position, rotation);
        e.DrawnPosition = t.Position;
        e.DrawnRotation = t.Rotation;
        e.HasDrawnPose = true;
    }
}
