using Engine;

/// <summary>
/// A bounded value that may regenerate each physics step and push itself into one bound display:
/// every entity's health, the hero's stamina, a charge, a vehicle's health.
/// </summary>
[Serializable]
public class CharacterStat
{
    /// <summary>How often a regenerating stat refreshes its display, in seconds.</summary>
    public const float SlowUpdatePeriod = 1f;

    public string Name = "";
    public float Max = 100f;
    public float Current;

    private float regenPerSecond;

    /// <summary>The per-step amount, worked out once so the physics step does a single addition.</summary>
    public float regenStore;

    /// <summary>Made when the stat is given a regeneration in code, else on its first regenerating step; a copy of the stat makes its own, bound to itself.</summary>
    [NonSerialized] public SlowUpdateProc? slowUpdateProc;

    /// <summary>The display the stat pushes its value into, when one is bound.</summary>
    public CharacterStatDisplay? StatDisplay;

    public CharacterStat() { }

    public CharacterStat(string name, float max, float regenPerSecond)
    {
        Name = name;
        Max = max;
        this.regenPerSecond = regenPerSecond;
        MakeTimer();
    }

    // A stat given its regeneration in code has its timer from then on, so its first refill in play allocates nothing.
    private void MakeTimer()
    {
        if (regenPerSecond != 0f) slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
    }

    /// <summary>
    /// Amount regenerated per second. Writing it drops the cached per-step amount, so an upgraded
    /// regeneration takes effect at the next step instead of never.
    /// </summary>
    public float RegenPerSecond
    {
        get => regenPerSecond;
        set
        {
            regenPerSecond = value;
            regenStore = 0f;
            MakeTimer();
        }
    }

    /// <summary>The amount added per physics step.</summary>
    public float RegenModifier
    {
        get
        {
            if (regenStore == 0f)
                regenStore = regenPerSecond * Time.FixedDeltaTime;
            return regenStore;
        }
    }

    /// <summary>Fills the stat to its maximum.</summary>
    public void Setup() => Setup(Max, Max);

    /// <summary>A maximum of 0 or less keeps the old one; the value is only capped from above.</summary>
    public void Setup(float current, float max)
    {
        if (max > 0f && max != Max)
            Max = max;
        Current = Math.Min(current, Max);
        if (StatDisplay != null)
        {
            if (Max > 0f) StatDisplay.max = Max;
            StatDisplay.SetCurrent(Current);
        }
    }

    /// <summary>A hit or a heal: the display is told the change, so a bar can blink.</summary>
    public void Change(float amount)
    {
        Current = Clamped(Current + amount);
        if (StatDisplay != null)
        {
            StatDisplay.SetCurrent(Current);
            StatDisplay.OnChanged(amount);
        }
    }

    /// <summary>A quiet change (costs and refills): the display only takes the new value.</summary>
    public void SetAmount(float amount)
    {
        Current = Clamped(Current + amount);
        StatDisplay?.SetCurrent(Current);
    }

    public void Set(float value)
    {
        Current = Clamped(value);
        StatDisplay?.SetCurrent(Current);
    }

    /// <summary>One regeneration step, called from the owner's physics step.</summary>
    public void DoFixedUpdate()
    {
        float r = RegenModifier;
        if (r == 0f) return;
        slowUpdateProc ??= new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
        if (Current >= Max)
        {
            Current = Max;
            return;
        }
        // Not clamped here: the next step settles an overshoot at the maximum.
        Current += r;
        slowUpdateProc.ProceedOnFixedUpdate();
    }

    public void SlowUpdate() => StatDisplay?.SetCurrent(Current);

    private float Clamped(float value) => Math.Max(0f, Math.Min(value, Max));
}
