using Engine;
using Engine.UI;

/// <summary>A stat shown as a whole number on a label.</summary>
public class StatText : CharacterStatDisplay
{
    public Text? text;

    /// <summary>The label on this object; without one the display reports it once and switches itself off.</summary>
    public Text? Text => OwnWidget(ref text, "Can't find Text");

    public override void UpdateDisplayValue()
    {
        var t = Text;
        if (t != null) t.Value = current.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void OnChanged(float amount) { }
}
