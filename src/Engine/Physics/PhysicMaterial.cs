namespace Engine.Physics;

/// <summary>Friction and bounciness of a collider's surface.</summary>
public sealed class PhysicMaterial
{
    private float dynamicFriction = 0.6f;
    private float staticFriction = 0.6f;
    private float bounciness;
    private PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    private PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    /// <summary>Counts edits of any material, so touching pairs take the new values at the next step.</summary>
    internal static int Version;

    public string Name { get; set; }
    public float DynamicFriction { get => dynamicFriction; set { dynamicFriction = value; Version++; } }
    public float StaticFriction { get => staticFriction; set { staticFriction = value; Version++; } }
    public float Bounciness { get => bounciness; set { bounciness = value; Version++; } }
    public PhysicMaterialCombine FrictionCombine { get => frictionCombine; set { frictionCombine = value; Version++; } }
    public PhysicMaterialCombine BounceCombine { get => bounceCombine; set { bounceCombine = value; Version++; } }

    public PhysicMaterial(string name = "New Material") => Name = name;

    public PhysicMaterial(PhysicMaterial other)
    {
        Name = other.Name;
        DynamicFriction = other.DynamicFriction;
        StaticFriction = other.StaticFriction;
        Bounciness = other.Bounciness;
        FrictionCombine = other.FrictionCombine;
        BounceCombine = other.BounceCombine;
    }

    /// <summary>The material of colliders that have none.</summary>
    public static readonly PhysicMaterial Default = new("Default");

    private static int Priority(PhysicMaterialCombine m) => m switch
    {
        PhysicMaterialCombine.Average => 0,
        PhysicMaterialCombine.Minimum => 1,
        PhysicMaterialCombine.Multiply => 2,
        _ => 3,
    };

    /// <summary>Combines two values by the stronger of the two modes.</summary>
    public static float Combine(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb)
    {
        var mode = Priority(ma) >= Priority(mb) ? ma : mb;
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    /// <summary>The friction of a sliding pair.</summary>
    public static float CombinedFriction(PhysicMaterial a, PhysicMaterial b)
        => MathF.Max(0f, Combine(a.DynamicFriction, a.FrictionCombine, b.DynamicFriction, b.FrictionCombine));

    /// <summary>The friction of a pair at rest, which must be overcome to start it sliding.</summary>
    public static float CombinedStaticFriction(PhysicMaterial a, PhysicMaterial b)
        => MathF.Max(0f, Combine(a.StaticFriction, a.FrictionCombine, b.StaticFriction, b.FrictionCombine));

    public static float CombinedBounce(PhysicMaterial a, PhysicMaterial b)
        => Math.Clamp(Combine(a.Bounciness, a.BounceCombine, b.Bounciness, b.BounceCombine), 0f, 1f);
}
