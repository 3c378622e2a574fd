using System.Numerics;

namespace Engine.UI;

/// <summary>Something the UI draws: a colour, an optional material, a raycast target flag.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Behaviour
{
    /// <summary>The material every graphic draws with unless given one.</summary>
    public static Material DefaultMaterial { get; } = new("UI/Default") { Shader = "UI/Default", Lit = false };

    private Material? material;

    public virtual Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Material Material
    {
        get => material ?? DefaultMaterial;
        set => material = value;
    }

    /// <summary>The tint a selectable's transition puts over the colour.</summary>
    internal Color Tint = Color.White;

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

    /// <summary>Sets the tint at once (the duration is kept for callers; transitions are instant).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        Tint = useAlpha ? target : target with { A = Tint.A };
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => Tint = Tint with { A = alpha };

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
