/*
 * Switches between two pads and drives one ButtonHandler for several button names. OnPointerDown
 * turns the TouchPad off, turns the JoyPad on and forwards the event to it; Release undoes this
 * for pointer up, disable and pause alike. Awake looks up references left empty, and later steps
 * skip those still missing.
 */
using Engine;
using Engine.UI;

/// <summary>
/// The aim-and-fire button over the look area: pressed, it swaps the look pad for the aim pad and
/// holds the named buttons ("Aim" and "Fire") until released.
/// </summary>
public class LookControlsSwitcher : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public TouchPad? TouchPad;
    public JoyPad? JoyPad;
    public ButtonHandler? ButtonHandler;
    public string[] InputButtons = { "Aim", "Fire" };

    public override void Awake()
    {
        // The search starts at the parent, so it can find a TouchPad beside this object.
        if (TouchPad is null) TouchPad = Transform.Parent?.SceneObject.GetComponentInChildren<TouchPad>(true);
        if (JoyPad is null) JoyPad = GetComponent<JoyPad>();
        if (ButtonHandler is null) ButtonHandler = GetComponent<ButtonHandler>();
        // The else chain reports only the first missing reference.
        if (TouchPad is null) Debug.LogWarning("Can't find `TouchPad`");
        else if (JoyPad is null) Debug.LogWarning("Can't find `JoyPad`");
        else if (ButtonHandler is null) Debug.LogWarning("Can't find `ButtonHandler`");
    }

    public override void OnEnable() => JoyPad?.ResetJoypadPosition();

    public override void Start()
    {
        // Fills the anchor only while it is zero, so one already set by JoyPad.Start is kept.
        if (JoyPad is not null && JoyPad.onDownPosition == System.Numerics.Vector3.Zero && JoyPad.Thumb is not null)
        {
            JoyPad.onDownPosition = JoyPad.Thumb.Transform.Position;
            JoyPad.previousTouchPos = JoyPad.onDownPosition;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (TouchPad is not null) TouchPad.Enabled = false;
        if (JoyPad is not null)
        {
            JoyPad.Enabled = true;
            JoyPad.OnPointerDown(eventData);
        }
        SetButtons(true);
    }

    public void OnPointerUp(PointerEventData eventData) => Release(eventData, false);

    public override void OnDisable() => Release(null, false);

    public override void OnApplicationPause(bool paused) => ResertLookControlsSwitcher();

    public void ResertLookControlsSwitcher() => Release(null, true);

    private void Release(PointerEventData? eventData, bool reset)
    {
        if (JoyPad is not null)
        {
            // Each branch ends in ResetJoyPad, which writes zero to the axes before the pad is
            // disabled.
            if (reset) JoyPad.ResetJoyPad();
            else if (eventData is not null) JoyPad.OnPointerUp(eventData);
            else JoyPad.ResetJoyPad();
            JoyPad.Enabled = false;
        }
        // Runs on disable and pause too, so the look pad comes back even when no pointer up
        // arrives.
        if (TouchPad is not null) TouchPad.Enabled = true;
        SetButtons(false);
    }

    private void SetButtons(bool down)
    {
        if (ButtonHandler is null) return;
        foreach (var name in InputButtons)
        {
            // One handler serves all the names, so the name is set before each state call and
            // stays at the last one afterwards.
            ButtonHandler.ButtonName = name;
            if (down) ButtonHandler.SetDownState();
            else ButtonHandler.SetUpState();
        }
    }
}
