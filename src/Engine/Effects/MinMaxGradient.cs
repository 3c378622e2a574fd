namespace Engine;

/// <summary>
/// A particle colour: one colour, a gradient over a 0..1 time, or a random pick between two colours or
/// two gradients. Each particle keeps its own pick (the lerp) for its whole life.
/// </summary>
public struct MinMaxGradient
{
    public ParticleSystemGradientMode Mode { get; set; }
    public Color ColorMin { get; set; }
    public Color ColorMax { get; set; }
    public Gradient? GradientMin { get; set; }
    public Gradient? GradientMax { get; set; }

    public MinMaxGradient(Color color)
    {
        Mode = ParticleSystemGradientMode.Color;
        ColorMin = color;
        ColorMax = color;
        GradientMin = null;
        GradientMax = null;
    }

    public MinMaxGradient(Color min, Color max) : this(min)
    {
        Mode = ParticleSystemGradientMode.TwoColors;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient) : this(Color.White)
    {
        Mode = ParticleSystemGradientMode.Gradient;
        GradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max) : this(Color.White)
    {
        Mode = ParticleSystemGradientMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
    }

    public Color Color
    {
        get => ColorMax;
        set { ColorMin = value; ColorMax = value; }
    }

    public Gradient? Gradient
    {
        get => GradientMax;
        set => GradientMax = value;
    }

    /// <summary>The colour at <paramref name="time"/> (0..1) for a particle whose pick is <paramref name="lerp"/> (0..1).</summary>
    public readonly Color Evaluate(float time, float lerp = 1f) => Mode switch
    {
        ParticleSystemGradientMode.TwoColors => Color.Lerp(ColorMin, ColorMax, lerp),
        ParticleSystemGradientMode.Gradient => GradientMax?.Evaluate(time) ?? Color.White,
        ParticleSystemGradientMode.TwoGradients => Color.Lerp(GradientMin?.Evaluate(time) ?? Color.White, GradientMax?.Evaluate(time) ?? Color.White, lerp),
        _ => ColorMax,
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
