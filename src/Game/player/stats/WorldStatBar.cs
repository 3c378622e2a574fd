using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A bar floating over something in the world: hidden while its stat is empty or full, otherwise the
/// front sprite's width and a percentage label, turned to face the camera.
/// </summary>
public class WorldStatBar : CharacterStatDisplay
{
    public const string ofHundredString = "/100";

    public Transform? CamTrf;
    public Transform? SpriteFrontTrf;
    public Text? label;
    public float percentage;
    public SceneObject[] Children = [];
    /// <summary>Starts true as the authored children start shown, so the first hide is not skipped.</summary>
    public bool isSetActive = true;

    public override void Start()
    {
        if (CamTrf == null) CamTrf = Camera.Main?.Transform;
        if (label == null) label = GetComponentInChildren<Text>(true);
        if (Children == null || Children.Length == 0)
        {
            Children = new SceneObject[Transform.ChildCount];
            for (int i = 0; i < Children.Length; i++) Children[i] = Transform.GetChild(i).SceneObject;
        }
        // A bar that no value reached yet (or a full one) starts hidden instead of showing its authored look.
        UpdateDisplayValue();
    }

    public override void UpdateDisplayValue()
    {
        if (current <= 0f || current >= max)
        {
            SetStatBarActive(false);
            return;
        }
        SetStatBarActive(true);
        percentage = current / max;
        if (SpriteFrontTrf != null)
        {
            var s = SpriteFrontTrf.LocalScale;
            SpriteFrontTrf.LocalScale = new Vector3(percentage, s.Y, s.Z);
        }
        if (label != null) label.Value = (percentage * 100f).ToString("F0", CultureInfo.InvariantCulture) + ofHundredString;
        if (CamTrf != null) Transform.Rotation = CamTrf.Rotation;
    }

    public void SetStatBarActive(bool on)
    {
        if (on == isSetActive) return;
        foreach (var child in Children)
        {
            if (child != null) child.SetActive(on);
        }
        isSetActive = on;
    }

    public override void OnChanged(float amount) { }
}
