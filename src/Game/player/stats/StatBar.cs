using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// A stat shown as a slider; a change blinks an overlay image through its animator's "Blink" trigger,
/// and a blink asked for while the bar is hidden plays when it shows again.
/// </summary>
public class StatBar : CharacterStatDisplay
{
    public const string BlinkTrigger = "Blink";

    private static readonly int BlinkHash = Animator.StringToHash(BlinkTrigger);

    public bool DoSetColor;
    public Color BarColor = Color.White;
    public float fillAmountPercent = 1f;
    public Image? fillImage;
    public Slider? slider;
    public bool DoBlink = true;
    public Animator? BlinkingAnimator;
    public Image? blinkingImage;
    public bool delayedBlink;
    public float dx;

    /// <summary>The slider on this object; without one the bar reports it once and switches itself off.</summary>
    public Slider? Slider => OwnWidget(ref slider, "Can't find Slider");

    public override void Awake()
    {
        if (DoSetColor)
        {
            var s = Slider;
            if (s != null && s.FillRect != null)
            {
                fillImage = s.FillRect.GetComponent<Image>();
                if (fillImage == null) Debug.LogError("Can't set the color because can't find Image");
                else fillImage.Color = BarColor;
            }
            else
            {
                Debug.LogError("Can't set the color because fillRect is null");
            }
        }
        if (BlinkingAnimator == null)
            BlinkingAnimator = GetComponentInChildren<Animator>(true);
        if (BlinkingAnimator == null)
        {
            Debug.LogError("Can't find blinkingAnimator");
        }
        else
        {
            // The overlay is switched on again with the bar; rebinding then would drop a delayed blink's trigger.
            BlinkingAnimator.KeepAnimatorStateOnDisable = true;
            blinkingImage = BlinkingAnimator.GetComponent<Image>();
            if (blinkingImage == null) Debug.LogError("Can't find blinkingImage");
        }
        base.Awake();
    }

    public override void OnEnable()
    {
        if (!delayedBlink || blinkingImage == null) return;
        Blink(blinkingImage.Color);
        delayedBlink = false;
    }

    public void Blink(Color color)
    {
        if (BlinkingAnimator == null || blinkingImage == null) return;
        // Transparent to begin with: the blink state's behaviour fades it in and out.
        if (DoSetColor) blinkingImage.Color = new Color(color.R, color.G, color.B, 0f);
        if (SceneObject.ActiveInHierarchy && Enabled) BlinkingAnimator.SetTrigger(BlinkHash);
        else delayedBlink = true;
    }

    public void BlinkRed() => Blink(Color.Red);

    public void BlinkGreen() => Blink(Color.Green);

    public override void UpdateDisplayValue()
    {
        dx = Mathx.Clamp01(current / max);
        var s = Slider;
        if (s != null) s.Value = dx * fillAmountPercent;
    }

    public override void OnChanged(float amount)
    {
        if (DoBlink) Blink(BarColor);
    }
}
