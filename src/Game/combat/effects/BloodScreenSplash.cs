/*
 * Hit refills a countdown, and each Update turns the share still left into the text's alpha, then
 * runs it down.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>A red veil over the screen that flashes on a hit and fades out.</summary>
public class BloodScreenSplash : Behaviour
{
    static BloodScreenSplash() => RuntimeResetHooks.Register(() => Instance = null);

    public static BloodScreenSplash? Instance { get; private set; }

    public float FadeoutTimer = 1f;
    public float MaxAlpha = 0.5f;
    public Text? bloodTexture;
    public float timeout;

    public override void Awake()
    {
        Instance = this;
        bloodTexture ??= GetComponent<Text>();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Hit() => timeout = FadeoutTimer;

    public override void Update()
    {
        if (bloodTexture is not null)
        {
            var c = bloodTexture.Color;
            // With 0.25 of 1 second left, k is 0.25 and alpha 0.125; a FadeoutTimer of zero gives
            // 0 instead of a division by zero.
            float k = FadeoutTimer > 0f ? Mathx.Clamp01(timeout / FadeoutTimer) : 0f;
            bloodTexture.Color = new Color(c.R, c.G, c.B, k * MaxAlpha);
        }
        // Runs on below zero between hits, which the clamp above turns into alpha 0.
        timeout -= Time.DeltaTime;
    }
}
