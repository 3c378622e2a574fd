using System.Numerics;
using Engine.UI;

namespace Engine.Skeletal;

/// <summary>
/// Shows an animated rig in a UI rect: the skeleton's origin sits on the rect's pivot, one skeleton unit is
/// <see cref="Scale"/> rect units, and each slot draws as a primitive shape tinted by the graphic's colour.
/// Its animation state advances every frame by frame time (or unscaled time) times <see cref="TimeScale"/>.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData? data;
    private float scale = 1f;
    private Vector2 offset;

    /// <summary>The rig shown; setting it builds a fresh skeleton and animation state.</summary>
    public SkeletonData? SkeletonData
    {
        get => data;
        set
        {
            data = value;
            Initialize();
        }
    }

    /// <summary>The live pose; null until a rig is given.</summary>
    public Skeleton? Skeleton { get; private set; }

    /// <summary>The tracks; null until a rig is given.</summary>
    public SkeletonAnimationState? AnimationState { get; private set; }

    /// <summary>Played looping or once on track 0 whenever a rig is given; empty plays nothing.</summary>
    public string StartingAnimation { get; set; } = "";

    public bool StartingLoop { get; set; }

    /// <summary>Multiplies the frame time fed to the animation; 0 freezes it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Advance by unscaled time, so the rig keeps moving while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Stop advancing and posing (the last pose stays).</summary>
    public bool Freeze { get; set; }

    /// <summary>Rect units per skeleton unit.</summary>
    public float Scale { get => scale; set => UiModule.Set(ref scale, value); }

    /// <summary>Where the skeleton's origin sits relative to the rect's pivot, in rect units.</summary>
    public Vector2 Offset { get => offset; set => UiModule.Set(ref offset, value); }

    /// <summary>Shows the rig of a resource path; false (with the error logged) when it cannot be read.</summary>
    public bool Load(string resourcePath)
    {
        var d = SkeletonData.Load(resourcePath);
        if (d is null) return false;
        SkeletonData = d;
        return true;
    }

    /// <summary>Rebuilds the skeleton and state from the rig and plays the starting animation.</summary>
    public void Initialize()
    {
        UiModule.MarkChanged();
        if (data is null)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }
        Skeleton = new Skeleton(data);
        AnimationState = new SkeletonAnimationState(data);
        if (!string.IsNullOrEmpty(StartingAnimation))
        {
            if (data.FindAnimation(StartingAnimation) is { } clip) AnimationState.SetAnimation(0, clip, StartingLoop);
            else Debug.LogWarning($"Skeleton \"{data.Name}\" has no animation \"{StartingAnimation}\"");
        }
        AnimationState.Apply(Skeleton);
    }

    /// <summary>Sizes the rect to the rig's own size times <see cref="Scale"/>.</summary>
    public override void SetNativeSize()
    {
        if (data is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = data.Size * Scale;
    }

    public override void Update()
    {
        // The pose is read while the draw list is built and may be set by hand while frozen, so a rig redraws every frame.
        if (Skeleton is not null) UiModule.MarkChanged();
        if (Freeze || AnimationState is null || Skeleton is null) return;
        float dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * TimeScale;
        AnimationState.Update(dt);
        AnimationState.Apply(Skeleton);
    }

    internal override void Emit(UiBuildContext ctx)
    {
        var skeleton = Skeleton;
        if (skeleton is null) return;
        var tint = DrawColor(ctx);
        var material = Material == DefaultMaterial ? null : Material;
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var sd = slot.Data;
            if (sd.Shape == SlotShape.None) continue;
            var color = slot.Color * tint;
            if (color.A <= 0f) continue;
            float hw = sd.Width * 0.5f, hh = sd.Height * 0.5f;
            float r = sd.Rotation * Mathx.Deg2Rad;
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            var cmd = new UiDrawCommand
            {
                Kind = UiDrawKind.Quad,
                Color = color,
                Sprite = sd.Sprite,
                Uv = new Rect(0, 0, 1, 1),
                PixelScale = 1f,
                Material = material,
                P0 = Corner(ctx, slot, -hw, -hh, cos, sin),
                P1 = Corner(ctx, slot, -hw, hh, cos, sin),
                P2 = Corner(ctx, slot, hw, hh, cos, sin),
            };
            // A wedge is a four-cornered shape whose right-hand corners meet at the tip.
            if (sd.Shape == SlotShape.Triangle) cmd.P2 = cmd.P3 = Corner(ctx, slot, hw, 0f, cos, sin);
            else cmd.P3 = Corner(ctx, slot, hw, -hh, cos, sin);
            ctx.Add(cmd);
        }
    }

    private Vector2 Corner(UiBuildContext ctx, Slot slot, float x, float y, float cos, float sin)
    {
        var sd = slot.Data;
        var inBone = new Vector2(sd.Offset.X + x * cos - y * sin, sd.Offset.Y + x * sin + y * cos);
        var p = slot.Bone.LocalToWorld(inBone) * Scale + Offset;
        return ctx.ToScreen(Transform, p.X, p.Y);
    }
}
