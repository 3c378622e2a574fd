namespace Engine.Animation;

public enum BlendTreeType
{
    Simple1D,
    /// <summary>Two parameters; children at 2D positions weighted by inverse distance.</summary>
    FreeformCartesian2D,
}
