namespace Engine.Skeletal;

/// <summary>A slot's live state: its colour (animations key it) and the bone it follows.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Color Color { get; set; }

    public void SetToSetupPose() => Color = Data.Color;
}
