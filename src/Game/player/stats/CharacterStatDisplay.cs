using Engine;

/// <summary>
/// An on-screen view of one <see cref="CharacterStat"/>: the stat pushes values into it, and it may
/// also refresh itself on a timer.
/// </summary>
public abstract class CharacterStatDisplay : Behaviour
{
    public float current;
    public float max = 100f;
    public bool DoSlowUpdate;
    public float SlowUpdateRate = 0.5f;

    public override void Awake()
    {
        if (!DoSlowUpdate) return;
        if (SlowUpdateRate <= 0f)
        {
            // A zero rate would refresh without end; the display stays correct through the stat's pushes.
            Debug.LogError($"{GetType().Name} '{Name}': SlowUpdateRate must be above 0 (it is {SlowUpdateRate}); no timed refresh");
            return;
        }
        InvokeRepeating(nameof(SlowUpdate), SlowUpdateRate, SlowUpdateRate);
    }

    public void SetCurrent(float value)
    {
        if (max > 0f)
            value = Math.Clamp(value, 0f, max);
        current = value;
        UpdateDisplayValue();
    }

    public void SetMax(float value)
    {
        if (value > 0f) max = value;
    }

    public void Setup(float max, float current)
    {
        if (max > 0f) this.max = max;
        SetCurrent(current);
    }

    public void SlowUpdate() => UpdateDisplayValue();

    public abstract void UpdateDisplayValue();

    public abstract void OnChanged(float amount);

    /// <summary>
    /// The widget of this display, taken from its own object the first time; a display without it logs
    /// <paramref name="missing"/> once and switches itself off.
    /// </summary>
    protected T? OwnWidget<T>(ref T? widget, string missing) where T : Component
    {
        if (widget == null)
        {
            widget = GetComponent<T>();
            if (widget == null && Enabled)
            {
                Debug.LogError(missing);
                Enabled = false;
            }
        }
        return widget;
    }
}
