using Engine;

/// <summary>
/// Countdown timer stepped from its owner's physics step: runs its callback on the first step and then
/// once per period, keeping any overshoot so the average rate stays one run per period.
/// </summary>
public class SlowUpdateProc
{
    public delegate void SlowUpdateDelegate();

    // Repeated float subtraction of the fixed step drifts a hair above zero (0.6 - 30 x 0.02 is
    // about +3e-8), which would push every run one step late. A remainder within 1% of a step counts as due.
    private const float DueTolerance = 0.01f;

    private readonly SlowUpdateDelegate? slowUpdate;
    private float updateTime;
    private float updateCurrentTime;

    public SlowUpdateProc(SlowUpdateDelegate? callback, float period)
    {
        slowUpdate = callback;
        updateTime = period;
        updateCurrentTime = 0f;
    }

    /// <summary>The period in seconds.</summary>
    public float UpdateTime
    {
        get => updateTime;
        set => updateTime = value;
    }

    /// <summary>Time since the last run; inside the callback, the actual interval (at least one period).</summary>
    public float DeltaTime => updateTime - updateCurrentTime;

    /// <summary>One physics step; the owner calls it from its own fixed-rate step.</summary>
    public void ProceedOnFixedUpdate()
    {
        float step = Time.FixedDeltaTime;
        if (updateCurrentTime <= step * DueTolerance)
        {
            // A run within the tolerance is on time: the remainder is rounding, not overshoot. Carried, it
            // added up run after run, so a one-second period read 0.9999993 after two runs and a countdown
            // in whole periods ended one period late.
            if (updateCurrentTime > -step * DueTolerance) updateCurrentTime = 0f;
            slowUpdate?.Invoke();
            // Read after the callback so a callback that changes the period is honoured.
            updateCurrentTime += updateTime;
        }
        updateCurrentTime -= step;
    }
}
