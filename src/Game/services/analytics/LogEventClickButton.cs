using Engine;
using Engine.UI;

/// <summary>Turns each click of the button on this object into a "click_button_" analytics event.</summary>
public class LogEventClickButton : Behaviour
{
    public Button? btn;
    public string buttonName = "";

    public override void Start()
    {
        btn = GetComponent<Button>();
        if (btn != null) btn.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        if (!string.IsNullOrEmpty(buttonName)) FirebaseManager.Instance.LogEvent_ClickButton(buttonName);
    }
}
