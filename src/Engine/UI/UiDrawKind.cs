namespace Engine.UI;

public enum UiDrawKind
{
    /// <summary>A four-cornered image: colour, sprite or texture, fill.</summary>
    Quad,
    /// <summary>One run of text with a single size, colour and style, its box's top-left at P1.</summary>
    Text,
    /// <summary>Clip later commands to <see cref="UiDrawCommand.Clip"/> (already intersected with outer clips).</summary>
    PushClip,
    /// <summary>Return to the clip in <see cref="UiDrawCommand.Clip"/>, or none when <see cref="UiDrawCommand.HasClip"/> is false.</summary>
    PopClip,
}
