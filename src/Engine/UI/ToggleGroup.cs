/*
 * Tracks the toggles that register themselves and, when one reports being on, switches the others
 * off through their IsOn setter.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether the on toggle may be switched off leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Listeners run inside this loop and may change the membership, so it walks a copy.
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, on) && t.IsOn) ForceOff(t);
    }

    private void ForceOff(Toggle t)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        t.IsOn = false;
        AllowSwitchOff = allow;
    }

    /// <summary>
    /// With two toggles on this is false for both, so either may switch off.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => t.IsOn && toggles.Count(x => x.IsOn) == 1 && toggles.Contains(t);

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        // Without lifting the flag, the last toggle still on would refuse to switch off.
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}
