namespace Engine.Physics;

/// <summary>How the friction or bounciness of two touching materials is combined; when the two differ, the later mode in this list wins.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 2,
    Multiply = 1,
    Maximum = 3,
}
