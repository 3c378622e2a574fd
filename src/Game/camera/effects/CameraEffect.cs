using System.Numerics;
using Corvel.Framework;
using Engine;
using Game.Character.Utils;

namespace Game.Character.CameraEffects;

/// <summary>
/// A shake or push layered on the scene camera after all frame updates, with a fade-in and
/// fade-out envelope over its length.
/// </summary>
public abstract class CameraEffect : Behaviour
{
    public enum FadeState
    {
        FadeIn = 0,
        Full = 1,
        FadeOut = 2,
    }

    /// <summary>
    /// Where effects find the scene camera: the camera rig hands in its manager's camera. Without
    /// a source the registered camera manager's camera is taken, never whichever camera happens to
    /// be tagged main (a preview or second camera must not be the one that shakes).
    /// </summary>
    public static Func<Camera?>? SceneCameraSource;

    static CameraEffect() => RuntimeResetHooks.Register(() => SceneCameraSource = null);

    public bool Playing;
    public bool Loop;
    public float Length = 1f;
    public float FadeIn = 0.5f;
    public float FadeOut = 0.5f;
    public float timeout;
    public float timeoutNormalized;
    public float fadeInNormalized;
    public float fadeOutNormalized;
    public FadeState fadeState;
    public Camera? sceneCamera;

    public virtual void Init()
    {
        Playing = false;
        sceneCamera = FindSceneCamera();
    }

    public virtual void OnPlay() { }
    public virtual void OnStop() { }
    public virtual void OnUpdate() { }

    /// <summary>An effect placed in the scene by hand joins the manager at its first frame.</summary>
    public override void Start()
    {
        if (sceneCamera != null)
            return;
        var manager = EffectManager.Instance;
        if (manager != null && !manager.effects.Contains(this))
            manager.Register(this);
        Init();
    }

    public void Play()
    {
        timeout = 0f;
        Playing = true;
        FadeIn = System.Math.Clamp(FadeIn, 0f, MathF.Max(0f, Length));
        FadeOut = System.Math.Clamp(FadeOut, 0f, MathF.Max(0f, Length));
        OnPlay();
    }

    public void Stop()
    {
        Playing = false;
        OnStop();
    }

    public void Delete() => EffectManager.Instance?.Delete(this);

    /// <summary>One frame of a playing effect: advance the clock, work out the phase, then apply.</summary>
    public void PostUpdate()
    {
        if (sceneCamera == null && (sceneCamera = FindSceneCamera()) == null)
            return;

        timeout += Time.DeltaTime;
        timeoutNormalized = System.Math.Clamp(timeout / Length, 0f, 1f);
        fadeState = FadeState.Full;

        if (FadeIn > 0f)
        {
            if (timeout < FadeIn)
            {
                fadeState = FadeState.FadeIn;
                fadeInNormalized = timeout / FadeIn;
            }
            else
            {
                fadeInNormalized = 1f;
            }
        }

        if (FadeOut > 0f)
        {
            if (timeout > Length - FadeOut)
            {
                fadeState = FadeState.FadeOut;
                fadeOutNormalized = (timeout - (Length - FadeOut)) / FadeOut;
            }
            else
            {
                fadeOutNormalized = 0f;
            }
        }

        if (timeout > Length)
        {
            if (Loop)
            {
                Play();
            }
            else
            {
                Playing = false;
                OnStop();
            }
        }

        OnUpdate();
    }

    /// <summary>A value scaled by the fade envelope of this frame.</summary>
    protected float Envelope(float v) => fadeState switch
    {
        FadeState.FadeIn => Interpolation.LerpS3(0f, v, 1f - fadeInNormalized),
        FadeState.FadeOut => Interpolation.LerpS2(v, 0f, fadeOutNormalized),
        _ => v,
    };

    /// <summary>The weight a spring push gets from the envelope (its displacement enters the fades).</summary>
    protected float SpringWeight(float d) => fadeState switch
    {
        FadeState.FadeIn => Interpolation.LerpS3(0f, d, 1f - fadeInNormalized),
        FadeState.FadeOut => Interpolation.LerpS2(d, 0f, fadeOutNormalized),
        _ => 1f,
    };

    /// <summary>Moves the camera; the manager takes the move back next frame if nothing else placed the camera meanwhile.</summary>
    protected void OffsetPosition(Vector3 offset)
    {
        if (sceneCamera == null)
            return;
        var camera = sceneCamera.Transform;
        camera.Position += offset;
        EffectManager.Instance?.NotePositionOffset(camera, offset);
    }

    private static Camera? FindSceneCamera() => SceneCameraSource?.Invoke() ?? CameraManager.Instance?.SceneCamera;
}
