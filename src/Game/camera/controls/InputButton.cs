using Engine;
using Engine.UI;

/// <summary>Clicks its on-screen button when the named virtual button goes down, so a key does what the button does.</summary>
public class InputButton : Behaviour
{
    public string InputButtonName = "";
    public Button? button;

    public override void Update()
    {
        button ??= GetComponent<Button>();
        if (button is not null && Controls.GetButtonDown(InputButtonName)) button.OnClick.Invoke();
    }
}
