/*
 * Runs one configured camera change when a tracked object enters the volume, and can undo it
 * later. OnTriggerEnter claims the occupant and calls Enter, which switches on Type and records
 * old values in oldParam0 to oldParam2 and entryConfig; Exit, reached from OnTriggerExit or from
 * the countdown in Update, reads those fields back. Eased parameters become tweens that Update
 * advances, both on the way in and on the way back. While cameraTrigger is set the volume counts
 * as occupied and ignores further entries.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CameraEffects;

namespace Game.Character.Events;

/// <summary>
/// A trigger volume that changes the camera while a <see cref="CameraTrigger"/> object is inside:
/// an effect, one parameter of the current set (at once or eased), the set itself, the default set
/// of a mode, or a named message to an object; on leaving or after a timeout it can put back what it
/// changed, into the configuration it changed.
/// </summary>
public class CameraEvent : Behaviour
{
    public List<ITween> tweens = new();
    public EventType Type;
    public Modes2.Type CameraMode;
    /// <summary>
    /// Holds the parameter key for ConfigParam, the set name for ConfigMode, or the message sent on
    /// entry for CustomMessage.
    /// </summary>
    public string StringParam0 = "";
    public string StringParam1 = "";
    /// <summary>
    /// Must keep its value between entry and restore: RestoreParam casts oldParam1 by it, and a
    /// kind of another type would be an invalid cast.
    /// </summary>
    public Config.ConfigValue ConfigParamValueType;
    public bool ConfigParamBool;
    public string ConfigParamString = "";
    public float ConfigParamFloat;
    public Vector2 ConfigParamVector2;
    public Vector3 ConfigParamVector3;
    public CameraEffects.Type CameraEffect;
    public SceneObject? CustomObject;
    public bool RestoreOnExit;
    public bool SmoothFloatParams;
    /// <summary>
    /// Seconds for the ease in and again for the ease back; at zero the tween reaches its end value
    /// on its first step.
    /// </summary>
    public float SmoothTimeout;
    public bool LookAtFrom;
    public bool LookAtTo;
    public Transform? LookAtFromObject;
    public Transform? LookAtToObject;
    public bool RestoreOnTimeout;
    public float RestoreTimeout;
    public bool RestoreConfiguration;
    public string RestoreConfigurationName = "";

    /// <summary>
    /// The occupant, or null when the volume is free. It can stay set after the object has left,
    /// while a timeout restore is still due.
    /// </summary>
    public Collider? cameraTrigger;
    /// <summary>
    /// Its meaning follows Type: the parameter key, the previous set name, or for LookAt the camera
    /// mode's type.
    /// </summary>
    public object? oldParam0;
    /// <summary>
    /// The parameter's previous value, boxed; null means there is nothing to put back.
    /// </summary>
    public object? oldParam1;
    public object? oldParam2;
    public float restorationTimeout;
    public bool paramChanged;

    /// <summary>The configuration changed on entry, so the restore goes back into it even when the camera has switched mode since.</summary>
    public Config? entryConfig;

    public override void Awake() => tweens = new List<ITween>();

    private static Config? CurrentConfiguration() => CameraManager.Instance?.GetCurrentCameraMode()?.Configuration;

    public void SmoothParam(string mode, string key, float t0, float t1, float time) =>
        tweens.Add(new FloatTween { mode = mode, key = key, t0 = t0, t1 = t1, time = time, timeout = time, config = TweenTarget() });

    public void SmoothParam(string mode, string key, Vector2 t0, Vector2 t1, float time) =>
        tweens.Add(new Vector2Tween { mode = mode, key = key, t0 = t0, t1 = t1, time = time, timeout = time, config = TweenTarget() });

    public void SmoothParam(string mode, string key, Vector3 t0, Vector3 t1, float time) =>
        tweens.Add(new Vector3Tween { mode = mode, key = key, t0 = t0, t1 = t1, time = time, timeout = time, config = TweenTarget() });

    /// <summary>
    /// Enter sets entryConfig before it adds a tween, so the ease in and the ease back write to the
    /// same configuration; the current one serves only while no entry has recorded any.
    /// </summary>
    private Config? TweenTarget() => entryConfig != null ? entryConfig : CurrentConfiguration();

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.SceneObject == null) return;
        if (other.SceneObject.GetComponent<CameraTrigger>() == null) return;
        // One occupant at a time; a second one changes nothing.
        if (cameraTrigger != null) return;
        cameraTrigger = other;
        Enter();
        // Only the tracked object's entry starts the countdown: passing traffic must not postpone the restore.
        if (RestoreOnTimeout) restorationTimeout = RestoreTimeout;
    }

    public override void OnTriggerExit(Collider other) => Exit(false, other);

    private void Enter()
    {
        switch (Type)
        {
            case EventType.Effect:
                {
                    var manager = EffectManager.Instance;
                    var effect = manager != null ? manager.Create(CameraEffect) : null;
                    effect?.Play();
                    break;
                }
            case EventType.ConfigParam:
                {
                    var config = CurrentConfiguration();
                    // Leaving early changes nothing in the camera, yet OnTriggerEnter still keeps
                    // the occupant and starts any timeout.
                    if (config == null || string.IsNullOrEmpty(StringParam0)) return;
                    entryConfig = config;
                    // The set's name is kept with the key, so the restore writes to this set even
                    // if another is active by then.
                    string set = config.GetCurrentMode();
                    string key = StringParam0;
                    oldParam2 = set;
                    oldParam0 = key;
                    switch (ConfigParamValueType)
                    {
                        case Config.ConfigValue.Bool:
                            oldParam1 = config.GetBool(set, key);
                            config.SetBool(set, key, ConfigParamBool);
                            break;
                        case Config.ConfigValue.Range:
                            {
                                float old = config.GetFloat(set, key);
                                oldParam1 = old;
                                // The ease is only queued here and first writes in Update; the old
                                // value is stored beforehand for the restore.
                                if (SmoothFloatParams) SmoothParam(set, key, old, ConfigParamFloat, SmoothTimeout);
                                else config.SetFloat(set, key, ConfigParamFloat);
                                break;
                            }
                        case Config.ConfigValue.Vector3:
                            {
                                var old = config.GetVector3(set, key);
                                oldParam1 = old;
                                if (SmoothFloatParams) SmoothParam(set, key, old, ConfigParamVector3, SmoothTimeout);
                                else config.SetVector3(set, key, ConfigParamVector3);
                                break;
                            }
                        case Config.ConfigValue.Vector2:
                            {
                                var old = config.GetVector2(set, key);
                                oldParam1 = old;
                                if (SmoothFloatParams) SmoothParam(set, key, old, ConfigParamVector2, SmoothTimeout);
                                else config.SetVector2(set, key, ConfigParamVector2);
                                break;
                            }
                        case Config.ConfigValue.String:
                            oldParam1 = config.GetString(set, key);
                            config.SetString(set, key, StringParam1);
                            break;
                        case Config.ConfigValue.Selection:
                            oldParam1 = config.GetSelection(set, key);
                            config.SetSelection(set, key, StringParam1);
                            break;
                    }
                    break;
                }
            case EventType.ConfigMode:
                {
                    var config = CurrentConfiguration();
                    if (config == null || string.IsNullOrEmpty(StringParam0)) return;
                    entryConfig = config;
                    oldParam0 = config.GetCurrentMode();
                    if ((string)oldParam0 != StringParam0) paramChanged = config.SetCameraMode(StringParam0);
                    break;
                }
            case EventType.LookAt:
                // At least one end must be switched on, and each switched-on end needs its object;
                // with LookAtFrom on and no LookAtFromObject, for example, no mode is recorded.
                if ((!LookAtFrom || LookAtFromObject != null) && (!LookAtTo || LookAtToObject != null) && (LookAtFrom || LookAtTo))
                {
                    var mode = CameraManager.Instance?.GetCurrentCameraMode();
                    if (mode != null) oldParam0 = mode.Type;
                }
                break;
            case EventType.CustomMessage:
                if (CustomObject != null && !string.IsNullOrEmpty(StringParam0)) CustomObject.SendMessage(StringParam0);
                break;
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            tween.timeout -= dt;
            // Runs from 0 to 1 as timeout falls: with time 2 and 0.5 left, 1 - 0.25 gives 0.75.
            // Overshoot is clamped, so the last write lands exactly at 1, and a time of zero skips
            // the division and gives 1 at once.
            float t = 1f - Mathx.Clamp01(tween.time > 0f ? tween.timeout / tween.time : 0f);
            tween.Interpolate(t);
            if (tween.timeout < 0f)
            {
                // The ones after a finished tween wait for the next frame.
                tweens.RemoveAt(i);
                break;
            }
        }

        if (cameraTrigger != null && RestoreOnTimeout)
        {
            restorationTimeout -= dt;
            // Exit clears cameraTrigger, so this fires once per entry. The tweens ran above, so an
            // ease back queued here takes its first step next frame.
            if (restorationTimeout < 0f) Exit(true, cameraTrigger);
        }
    }

    public void Exit(bool onTimeout, Collider? collider)
    {
        // On a physical exit only the recorded occupant counts, so another collider leaving cannot
        // set off the restore; a timeout skips that check.
        bool restore = onTimeout ? RestoreOnTimeout : RestoreOnExit && ReferenceEquals(collider, cameraTrigger);
        if (!onTimeout && !RestoreOnExit)
        {
            // When only the timeout restores, the occupant stays recorded after it leaves, because
            // Update counts down only while cameraTrigger is set; clearing it would cancel the
            // restore.
            if (!RestoreOnTimeout) cameraTrigger = null;
            return;
        }
        if (!restore) return;

        cameraTrigger = null;
        switch (Type)
        {
            case EventType.Effect:
                break;
            case EventType.ConfigParam:
                RestoreParam();
                break;
            case EventType.ConfigMode:
                {
                    var config = entryConfig;
                    // Goes back only if paramChanged holds and the configuration is not already in
                    // the old set, which spares a redundant switch.
                    if (paramChanged && config != null && oldParam0 is string set && set.Length > 0 && set != config.GetCurrentMode())
                        config.SetCameraMode(set);
                    break;
                }
            case EventType.LookAt:
                // Uses the mode type recorded on entry, so the default goes to that mode even if
                // the camera is in another one now.
                if (oldParam0 is Modes2.Type modeType && RestoreConfiguration && !string.IsNullOrEmpty(RestoreConfigurationName))
                    CameraManager.Instance?.SetDefaultConfiguration(modeType, RestoreConfigurationName);
                break;
            case EventType.CustomMessage:
                if (CustomObject != null && !string.IsNullOrEmpty(StringParam1)) CustomObject.SendMessage(StringParam1);
                break;
        }
    }

    /// <summary>
    /// Puts the recorded value back into the set and configuration from entry; if no key, set or
    /// value was recorded, nothing is written.
    /// </summary>
    private void RestoreParam()
    {
        var config = entryConfig;
        if (config == null || oldParam0 is not string key || key.Length == 0 || oldParam2 is not string set || set.Length == 0 || oldParam1 is null)
            return;
        switch (ConfigParamValueType)
        {
            case Config.ConfigValue.Bool:
                config.SetBool(set, key, (bool)oldParam1);
                break;
            case Config.ConfigValue.String:
                config.SetString(set, key, (string)oldParam1);
                break;
            case Config.ConfigValue.Selection:
                config.SetSelection(set, key, (string)oldParam1);
                break;
            case Config.ConfigValue.Range:
                // Eases from the value held now, not from ConfigParamFloat: leaving partway
                // through an ease from 1 to 5, at 3, starts the way back at 3.
                if (SmoothFloatParams) SmoothParam(set, key, config.GetFloat(set, key), (float)oldParam1, SmoothTimeout);
                else config.SetFloat(set, key, (float)oldParam1);
                break;
            case Config.ConfigValue.Vector2:
                if (SmoothFloatParams) SmoothParam(set, key, config.GetVector2(set, key), (Vector2)oldParam1, SmoothTimeout);
                else config.SetVector2(set, key, (Vector2)oldParam1);
                break;
            case Config.ConfigValue.Vector3:
                if (SmoothFloatParams) SmoothParam(set, key, config.GetVector3(set, key), (Vector3)oldParam1, SmoothTimeout);
                else config.SetVector3(set, key, (Vector3)oldParam1);
                break;
        }
    }
}
