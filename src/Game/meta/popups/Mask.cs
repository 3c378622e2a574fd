/*
 * Switches the mask image between two colours taken from it on waking, as the opacity event
 * reports true or false. The object stays active while the mask is clear, so it goes on hearing
 * the event.
 */
using Engine;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>The shared dimming mask behind the top popup; its colour follows <see cref="OnOpacityMaskChanged"/>.</summary>
public class Mask : Behaviour
{
    public Image? img;
    public Color defaultColor;
    public Color hideColor;

    public override void Awake()
    {
        img = SceneObject.GetComponent<Image>();
        if (img == null) return;
        defaultColor = img.Color;
        // Same tint with zero alpha, so only the opacity differs.
        hideColor = defaultColor with { A = 0f };
    }

    public override void OnEnable() => Server.Get<OnOpacityMaskChanged>().AddListener(OnOpacityChanged);

    /// <summary>
    /// Pairs with OnEnable, so re-enabling does not subscribe the handler twice.
    /// </summary>
    public override void OnDisable() => Server.Get<OnOpacityMaskChanged>().RemoveListener(OnOpacityChanged);

    private void OnOpacityChanged(bool visible)
    {
        if (img == null) return;
        img.Color = visible ? defaultColor : hideColor;
    }
}
