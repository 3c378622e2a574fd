/*
 * Checks the values that decide how something is drawn: shaders and property ids, materials, the
 * property blocks that override a material for one renderer, gradients, and the material of a UI
 * image. The recurring rule is ownership: copying a material or handing a block to a renderer
 * takes a snapshot of the values, while textures are shared by reference. What is finally drawn is
 * read through the renderer's Draw members or from the UI draw list. The last test runs all of
 * this every frame through EffectDriver and expects no allocation.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class MaterialEffectTests : EngineTest
{
    [Fact]
    public void Shaders_are_found_by_name_and_property_ids_are_stable()
    {
        Assert.Equal("UI/Default", Shader.Find("UI/Default")!.Name);
        Assert.Null(Shader.Find("No/Such/Shader"));
        var odd = Shader.Register("Test/Unsupported", supported: false);
        Assert.Same(odd, Shader.Find("Test/Unsupported"));
        Assert.False(odd.IsSupported);
        // Registering a name that is already known returns the existing shader instead of a second
        // one.
        Assert.Same(odd, Shader.Register("Test/Unsupported"));

        int id = Shader.PropertyToID("_MixFactor");
        Assert.Equal(id, Shader.PropertyToID("_MixFactor"));
        Assert.NotEqual(id, Shader.PropertyToID("_ShineLocation"));
        Assert.Equal("_MixFactor", Shader.PropertyName(id));
        Assert.Throws<ArgumentOutOfRangeException>(() => Shader.PropertyName(-1));

        // A material built from a shader is named after it; by id and by name reach the same value.
        var m = new Material(odd);
        Assert.Equal("Test/Unsupported", m.Name);
        // Values written by id are read by name and the other way round, so both must lead to the
        // same entry.
        m.SetFloat(id, 0.4f);
        Assert.Equal(0.4f, m.GetFloat("_MixFactor"));
        m.SetColor(Shader.PropertyToID("_Color"), Color.Red);
        Assert.Equal(Color.Red, m.Color);
        Assert.True(m.HasProperty(id));
        m.SetVector(Shader.PropertyToID("_ScreenResolution"), new Vector4(1280, 720, 0, 0));
        Assert.Equal(new Vector4(1280, 720, 0, 0), new Material(m).GetVector("_ScreenResolution"));
        // A missing vector reads as zero, and reading it must not create the property, as the next
        // check shows.
        Assert.Equal(Vector4.Zero, m.GetVector("_Missing"));
        Assert.False(m.HasProperty("_Missing"));
    }

    [Fact]
    public void Keywords_and_texture_offsets_and_scales_are_kept_per_slot_and_copied_with_the_material()
    {
        var m = new Material("Track");
        // An untouched slot has offset zero and scale one, which leaves texture coordinates
        // unchanged.
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        Assert.Equal(Vector2.One, m.GetTextureScale("_BumpMap"));
        Assert.False(m.IsKeywordEnabled("PIXELSNAP_ON"));

        m.EnableKeyword("PIXELSNAP_ON");
        // Switched on and off again, this keyword must leave no trace in ShaderKeywords. It shares
        // its text with a texture slot, whose offset and scale are checked separately below.
        m.EnableKeyword("_BumpMap");
        m.DisableKeyword("_BumpMap");
        m.SetTextureOffset("_MainTex", new Vector2(0.25f, 0f));
        m.SetTextureScale("_MainTex", new Vector2(0.5f, 0.25f));
        m.SetTextureOffset(Shader.PropertyToID("_BumpMap"), new Vector2(0.1f, 0f));

        Assert.True(m.IsKeywordEnabled("PIXELSNAP_ON"));
        Assert.Equal(new[] { "PIXELSNAP_ON" }, m.ShaderKeywords);
        // Setting the offset keeps the scale of the same slot and the other way round.
        Assert.Equal(new Vector2(0.25f, 0f), m.MainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 0.25f), m.MainTextureScale);
        Assert.Equal(new Vector2(0.1f, 0f), m.GetTextureOffset("_BumpMap"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_BumpMap"));
        // A coordinate is scaled first and then offset: 1 * 0.5 + 0.25 = 0.75 and 1 * 0.25 + 0 =
        // 0.25.
        Assert.Equal(new Vector2(0.75f, 0.25f), m.MainTextureCoordinate(Vector2.One));

        var copy = new Material(m);
        // The original changes only after the copy is made, so the copy must still show the old
        // keyword and offset.
        m.DisableKeyword("PIXELSNAP_ON");
        m.MainTextureOffset = Vector2.Zero;
        Assert.True(copy.IsKeywordEnabled("PIXELSNAP_ON"));
        Assert.Equal(new Vector2(0.25f, 0f), copy.MainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 0.25f), copy.MainTextureScale);
    }

    [Fact]
    public void A_property_block_is_copied_in_and_out_and_stands_over_the_material_when_drawn()
    {
        // Both renderers share this one material, so b serves as the control: whatever a block
        // does to a must not reach b.
        var paint = new Material(new Color(0.5f, 0.5f, 0.5f), "Paint") { Emission = new Color(0.1f, 0, 0) };
        var a = new SceneObject("CarA").AddComponent<MeshRenderer>();
        var b = new SceneObject("CarB").AddComponent<MeshRenderer>();
        a.SharedMaterial = paint;
        b.SharedMaterial = paint;
        var block = new MaterialPropertyBlock();

        // Reading from a renderer that has no block leaves the caller's block empty and does not
        // give the renderer one.
        a.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        Assert.False(a.HasPropertyBlock);

        block.SetColor(Renderer.TintPropertyName, new Color(1f, 0f, 0f));
        block.SetFloat("_Progress", 0.25f);
        a.SetPropertyBlock(block);
        // The renderer holds a copy: changing the block afterwards changes nothing until it is set again.
        block.SetFloat("_Progress", 0.9f);
        Assert.Equal(0.25f, a.GetDrawFloat("_Progress"));

        var read = new MaterialPropertyBlock();
        // This leftover value shows that GetPropertyBlock replaces the contents of the block it
        // fills instead of adding to them.
        read.SetFloat("_Stale", 1f);
        a.GetPropertyBlock(read);
        Assert.False(read.TryGetFloat("_Stale", out _));
        Assert.Equal(new Color(1f, 0f, 0f), read.GetColor(Renderer.TintPropertyName));

        // The tint multiplies the material's colour channel by channel: grey 0.5 times red (1, 0,
        // 0) gives (0.5, 0, 0).
        Assert.Equal(new Color(0.5f, 0f, 0f), a.DrawColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), b.DrawColor);
        Assert.Same(paint, a.SharedMaterial);
        // A float that neither block nor material sets reads as 0.
        Assert.Equal(0f, b.GetDrawFloat("_Progress"));

        // A block "_Color" with alpha below one makes that renderer alone blended.
        read.SetColor("_Color", new Color(1f, 1f, 1f, 0f));
        // read still carries the tint and progress fetched above, so setting it replaces the old
        // block without losing them.
        a.SetPropertyBlock(read);
        Assert.True(a.DrawsTransparent);
        Assert.False(b.DrawsTransparent);
        // The block sets no emission, so the material's own still applies.
        Assert.Equal(new Color(0.1f, 0, 0), a.DrawEmission);

        // Passing null removes the block, and the colour returns to the material's, which the
        // overrides never touched.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
        Assert.Equal(paint.Color, a.DrawColor);
    }

    [Fact]
    public void Textures_sit_in_named_slots_are_shared_by_copies_and_a_block_stands_over_the_main_one()
    {
        var track = new Texture2D(4, 4) { Name = "Track" };
        var bumps = new Texture2D(2, 2) { Name = "Bumps" };
        var m = new Material("Track");
        Assert.Null(m.MainTexture);
        Assert.Null(m.GetTexture("_BumpMap"));
        Assert.False(m.HasProperty("_BumpMap"));

        m.MainTexture = track;
        m.SetTexture(Shader.PropertyToID("_BumpMap"), bumps);
        Assert.Same(track, m.GetTexture("_MainTex"));
        Assert.Same(track, m.GetTexture(Shader.PropertyToID("_MainTex")));
        Assert.Same(bumps, m.GetTexture("_BumpMap"));
        Assert.True(m.HasProperty("_BumpMap"));
        // Sorted before comparing, so that the test does not depend on the order in which the
        // slots are listed. In ordinal order B comes before M.
        Assert.Equal(new[] { "_BumpMap", "_MainTex" }, m.GetTexturePropertyNames().OrderBy(n => n, StringComparer.Ordinal));

        // A copy shares the images but owns its slots: emptying one in the original leaves the copy's.
        var copy = new Material(m);
        m.SetTexture("_BumpMap", null);
        Assert.Null(m.GetTexture("_BumpMap"));
        Assert.Same(bumps, copy.GetTexture("_BumpMap"));
        Assert.Same(track, copy.MainTexture);

        var a = new SceneObject("TrackA").AddComponent<MeshRenderer>();
        var b = new SceneObject("TrackB").AddComponent<MeshRenderer>();
        a.SharedMaterial = m;
        b.SharedMaterial = m;
        Assert.Same(track, a.DrawMainTexture);

        var block = new MaterialPropertyBlock();
        Assert.False(block.TryGetTexture("_MainTex", out _));
        block.SetTexture("_MainTex", bumps);
        Assert.False(block.IsEmpty);
        a.SetPropertyBlock(block);
        // Changing the block after it was set must not reach the renderer, which keeps drawing
        // bumps from its own copy.
        block.SetTexture("_MainTex", track);
        Assert.Same(bumps, a.DrawMainTexture);
        Assert.Same(track, b.DrawMainTexture);
        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Same(bumps, read.GetTexture(Shader.PropertyToID("_MainTex")));

        // A block that empties the slot draws that renderer untextured; clearing it brings the material's back.
        read.SetTexture("_MainTex", null);
        // A null stored in a block is a value in its own right and hides the material's texture;
        // only a block without the entry falls back to the material.
        a.SetPropertyBlock(read);
        Assert.Null(a.DrawMainTexture);
        read.Clear();
        Assert.True(read.IsEmpty);
        a.SetPropertyBlock(read);
        Assert.Same(track, a.DrawMainTexture);

        // A destroyed texture draws as none, though the slot still names it.
        EngineObject.DestroyImmediate(track);
        // b has no block, so this reads the destroyed texture through the shared material.
        Assert.Null(b.DrawMainTexture);
    }

    /// <summary>
    /// Expected colours for red, green and blue keys at 0, 0.5 and 1, with alpha 0 at 0 and 1 at
    /// 0.5. Blend at 0.25 is halfway from red to green with alpha 0.5; times outside the keys take
    /// the nearest end. Fixed takes the first key at or after the time, so 0.5 is still green and
    /// 0.51 is already blue.
    /// </summary>
    public static TheoryData<GradientMode, float, Color> GradientCases => new()
    {
        { GradientMode.Blend, -1f, new Color(1, 0, 0, 0) },
        { GradientMode.Blend, 0f, new Color(1, 0, 0, 0) },
        { GradientMode.Blend, 0.25f, new Color(0.5f, 0.5f, 0, 0.5f) },
        { GradientMode.Blend, 0.5f, new Color(0, 1, 0, 1) },
        { GradientMode.Blend, 0.75f, new Color(0, 0.5f, 0.5f, 1) },
        { GradientMode.Blend, 2f, new Color(0, 0, 1, 1) },
        { GradientMode.Fixed, 0f, new Color(1, 0, 0, 0) },
        { GradientMode.Fixed, 0.25f, new Color(0, 1, 0, 1) },
        { GradientMode.Fixed, 0.5f, new Color(0, 1, 0, 1) },
        { GradientMode.Fixed, 0.51f, new Color(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(GradientCases))]
    public void A_gradient_runs_through_its_colour_and_alpha_keys(GradientMode mode, float time, Color expected)
    {
        var g = new Gradient { Mode = mode };
        // Keys given out of order are sorted.
        g.SetKeys(
            new[] { new GradientColorKey(new Color(0, 0, 1), 1f), new GradientColorKey(new Color(1, 0, 0), 0f), new GradientColorKey(new Color(0, 1, 0), 0.5f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.5f) });
        var c = g.Evaluate(time);
        // Each channel may be off by less than 0.0001, since blending works in floating point.
        Assert.True(MathF.Abs(c.R - expected.R) < 1e-4f && MathF.Abs(c.G - expected.G) < 1e-4f && MathF.Abs(c.B - expected.B) < 1e-4f && MathF.Abs(c.A - expected.A) < 1e-4f,
            $"expected {expected}, got {c}");
    }

    [Fact]
    public void A_new_gradient_is_opaque_white_and_a_graphic_given_no_material_returns_to_the_default()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));

        var ui = new UiTestScene(Host);
        var image = UiFactory.CreateImage("Cell", ui.Canvas.Transform, Color.White, new Vector2(50, 50));
        // The name is assigned after the constructor has run, so it replaces the one taken from
        // the shader.
        var effect = new Material(Shader.Register("Test/GreyMix")) { Name = "UISprite/Test" };
        image.Material = effect;
        // The draw list is filled while a frame runs, so a change of material is visible to Find
        // only after one.
        Host.RunFrames(1);
        Assert.Same(effect, Find(image).Material);

        image.Material = null;
        Assert.Same(Graphic.DefaultMaterial, image.Material);
        Assert.Equal("UI/Default", image.Material.Name);
        Host.RunFrames(1);
        // The image itself reports the default material, but its draw command carries null in that
        // case. Code reading the list has to treat null as the default.
        Assert.Null(Find(image).Material);
    }

    /// <summary>The image's quad: the only one on the canvas.</summary>
    private static UiDrawCommand Find(Image image)
    {
        // Checked first, so that a disabled image is not mistaken for a missing draw command.
        // Single then fails on no quad as well as on more than one.
        Assert.True(image.IsActiveAndEnabled);
        return Assert.Single(UiDrawList.Ui.Commands, c => c.Kind == UiDrawKind.Quad);
    }

    [Fact]
    public void Animating_material_values_blocks_and_gradients_every_frame_allocates_nothing()
    {
        var mark = new SceneObject("Mark").AddComponent<MeshRenderer>();
        mark.Mesh = Mesh.GetPrimitive(PrimitiveType.Quad);
        var animator = mark.SceneObject.AddComponent<EffectDriver>();
        animator.Target = mark;
        animator.Material = new Material(Shader.Register("Test/Shine"));
        animator.Gradient = new Gradient();
        animator.Gradient.SetKeys(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) }, new[] { new GradientAlphaKey(1f, 0f) });
        // Warm-up frames, so that first-time work is done before the measuring starts.
        Host.RunFrames(5);

        // The fewest bytes of several windows: an allocation in the per-frame animation shows in every one, the
        // runtime's one-off work on a loaded machine (a method compiled, a type loaded) in one at most.
        long allocated = Allocations.Least(() => Host.RunFrames(15), 1, windows: 4);

        Assert.Equal(0, allocated);
        Assert.InRange(mark.GetDrawFloat("_Progress"), 0f, 1f);
        // Blue grows with time along the gradient from red, so a value above zero proves that the
        // driver's block reached the renderer.
        Assert.True(mark.DrawColor.B > 0f);
    }

    /// <summary>
    /// Writes to a material and a property block in each update. Target, Material and Gradient have
    /// to be set before the first frame, because Update uses them without a null check.
    /// </summary>
    private sealed class EffectDriver : Behaviour
    {
        /// <summary>
        /// The ids are looked up once for the class, so Update does not have to look up these names
        /// each frame.
        /// </summary>
        private static readonly int progress = Shader.PropertyToID("_Progress");
        private static readonly int location = Shader.PropertyToID("_ShineLocation");
        /// <summary>
        /// One block is refilled in every frame; creating a new one in Update would allocate and
        /// fail the test.
        /// </summary>
        private readonly MaterialPropertyBlock block = new();
        public MeshRenderer? Target;
        public Material? Material;
        public Gradient? Gradient;

        public override void Update()
        {
            // Runs from 0 up to but not including 1 and starts over each second: 2.25 s gives
            // 0.25. This keeps the progress within the range the test checks.
            float t = Time.UnscaledTime % 1f;
            Material!.SetFloat(location, t);
            Material.SetTextureOffset("_MainTex", new Vector2(t, 0f));
            // Fetches the renderer's current block first, so values set by others survive; the two
            // written next replace their old entries, and setting the block hands the result back.
            Target!.GetPropertyBlock(block);
            block.SetFloat(progress, t);
            block.SetColor("_Color", Gradient!.Evaluate(t));
            Target.SetPropertyBlock(block);
        }
    }
}
