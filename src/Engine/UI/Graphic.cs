using System.Numerics;

namespace Engine.UI;

/// <summary>Something the UI draws: a colour, an optional material, a raycast target flag.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : UiBehaviour
{
    /// <summary>The material every graphic draws with unless given one.</summary>
    public static Material DefaultMaterial { get; } = new("UI/Default") { Shader = "UI/Default", Lit = false };

    private Material? material;
    private Color color = Color.White;
    private bool raycastTarget = true;
    private Color tint = Color.White;

    public virtual Color Color { get => color; set => UiModule.Set(ref color, value); }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set => UiModule.Set(ref raycastTarget, value); }

    /// <summary>The material drawn with; setting null returns the graphic to <see cref="DefaultMaterial"/>.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Material Material
    {
        get => material ?? DefaultMaterial;
        set => UiModule.Set(ref material, value);
    }

    /// <summary>The tint a selectable's transition puts over the colour.</summary>
    internal Color Tint { get => tint; set => UiModule.Set(ref tint, value); }

    private Color fadeFrom, fadeTo;
    private float fadeTime, fadeDuration;
    private bool fadeUnscaled;
    internal bool Fading;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>Moves the tint to a colour over seconds (at once for 0), in scaled or unscaled time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var to = useAlpha ? target : target with { A = Tint.A };
        StartFade(to, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => StartFade(Tint with { A = alpha }, duration, ignoreTimeScale);

    private void StartFade(Color to, float duration, bool unscaled)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            Tint = to;
            Fading = false;
            return;
        }
        fadeFrom = Tint;
        fadeTo = to;
        fadeTime = 0f;
        fadeDuration = duration;
        fadeUnscaled = unscaled;
        if (!Fading)
        {
            Fading = true;
            UiModule.Ensure().Fades.Add(this);
        }
    }

    /// <summary>One step of a running fade; false once it ended.</summary>
    internal bool StepFade()
    {
        if (!Fading || !IsAlive) return false;
        fadeTime += fadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Mathx.Clamp01(fadeTime / fadeDuration);
        Tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) Fading = false;
        return Fading;
    }

    public virtual void SetNativeSize() { }

    /// <summary>An extra hit test after the rectangle test; images without a raycast area override nothing.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Adds this graphic's drawing to the frame's list.</summary>
    internal abstract void Emit(UiBuildContext ctx);

    internal Color DrawColor(UiBuildContext ctx)
    {
        var c = Color * Tint;
        return c with { A = c.A * ctx.Alpha };
    }
}
