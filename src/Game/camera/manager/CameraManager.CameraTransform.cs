using System.Numerics;
using Engine;
using CameraMath = Game.Character.Utils.Math;

namespace Game.Character;

public partial class CameraManager
{
    /// <summary>The blend state of a mode switch: the pose the camera is eased through.</summary>
    public struct CameraTransform
    {
        public Vector3 pos;
        public Quaternion rot;
        public float fov;
        public Vector3 posVel;
        public Vector3 rotVel;
        public float fovVel;
        public float timeout;
        public float speedRatio;

        /// <summary>The camera's pose as it is now, at rest, the blend clock at its start.</summary>
        public CameraTransform(Camera camera)
        {
            pos = camera.Transform.Position;
            rot = camera.Transform.Rotation;
            fov = camera.FieldOfView;
            posVel = Vector3.Zero;
            rotVel = Vector3.Zero;
            fovVel = 0f;
            timeout = 0f;
            speedRatio = 1f;
        }

        /// <summary>
        /// One blend step toward the pose the new mode gave the camera this frame; writes the blended
        /// pose to the camera. False once the blend has settled.
        /// </summary>
        public bool Interpolate(Camera camera, float speed, float timeMax)
        {
            var t = camera.Transform;
            float smoothTime = speedRatio * speed;

            pos = CameraMath.SmoothDamp(pos, t.Position, ref posVel, smoothTime);

            var from = Mathx.ToEuler(rot);
            var to = t.EulerAngles;
            float x = CameraMath.SmoothDampAngle(from.X, to.X, ref rotVel.X, smoothTime);
            float y = CameraMath.SmoothDampAngle(from.Y, to.Y, ref rotVel.Y, smoothTime);
            float z = CameraMath.SmoothDampAngle(from.Z, to.Z, ref rotVel.Z, smoothTime);
            if (!float.IsNaN(x) && !float.IsNaN(y) && !float.IsNaN(z))
                rot = Mathx.Euler(x, y, z);
            CameraMath.CorrectRotationUp(ref rot);

            fov = CameraMath.SmoothDamp(fov, camera.FieldOfView, ref fovVel, 0.05f);

            bool settled = Vector3.DistanceSquared(t.Position, pos) < 0.001f
                && AngleBetween(t.Rotation, rot) < 0.001f
                && MathF.Abs(fov - camera.FieldOfView) < 0.001f;

            timeout += Time.DeltaTime;
            speedRatio = 1f - Mathx.Clamp01(timeout / timeMax);

            t.Position = pos;
            t.Rotation = rot;
            camera.FieldOfView = fov;
            return !settled;
        }

        private static float AngleBetween(Quaternion a, Quaternion b)
        {
            float dot = Quaternion.Dot(a, b);
            if (dot > 1f - 0.000001f)
                return 0f;
            return 2f * MathF.Acos(MathF.Min(MathF.Abs(dot), 1f)) * Mathx.Rad2Deg;
        }
    }
}
