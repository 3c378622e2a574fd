/*
 * Shows a list of scene objects when the effect starts or activates and hides them when it stops
 * or deactivates; all four calls end in one switch that skips null entries, and StartEffect and
 * StopEffect then continue in the base.
 */
using Engine;

namespace Game.Weapons;

/// <summary>A visual effect that is a set of objects shown while it runs.</summary>
public class BaseGameObjectsVFX : BaseFX
{
    public bool DebugLog_BaseGameObjectsVFX;
    public SceneObject[] GameObjects = Array.Empty<SceneObject>();

    public override void StartEffect()
    {
        ActivateFX();
        base.StartEffect();
    }

    public override void StopEffect()
    {
        DeactivateFX();
        base.StopEffect();
    }

    public override void ActivateFX() => Show(true);

    public override void DeactivateFX() => Show(false);

    private void Show(bool on)
    {
        foreach (var o in GameObjects)
            if (o is not null) o.SetActive(on);
        if (DebugLog_BaseGameObjectsVFX) Debug.Log($"{SceneObject.Name}: objects {(on ? "shown" : "hidden")}");
    }
}
