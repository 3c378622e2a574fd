using System.Collections;
using Engine;

/// <summary>
/// The on-foot sub-panel. While the first-flight tutorial is pending, opening it pauses the game and
/// points a hand at the move stick; the first touch of the stick, or the first move key, resumes.
/// </summary>
public class SubCharacterPanel : StickPanel
{
    public const string MoveHorizontalAxis = "Horizontal";
    public const string MoveVerticalAxis = "Vertical";

    private Joystick? listenedStick;
    private bool tutorialShowing;

    public override void OnOpen()
    {
        Listen(MoveJoystick);
        ShowSticks();
        if (GameMode.Instance is { isTutorialFly: true })
        {
            Manager.Instance.ChangeTimeScale(true);
            StartCoroutine(ShowTutorialAtEndOfFrame());
        }
    }

    public override void OnClose()
    {
        Listen(null);
        HideSticks();
    }

    private void Listen(Joystick? stick)
    {
        if (ReferenceEquals(listenedStick, stick)) return;
        listenedStick?.onPointerDown.RemoveListener(OnMoveJoystickDown);
        listenedStick = stick;
        listenedStick?.onPointerDown.AddListener(OnMoveJoystickDown);
    }

    private IEnumerator ShowTutorialAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        // A press in the same frame may already have ended it.
        if (GameMode.Instance is not { isTutorialFly: true } mode) yield break;
        PopupTutorial.Show(mode.objButtonJoystick, new HandTutData(true, HandTutorialType.type_1, mode.objThumpJoystick), null, null, null, null);
        tutorialShowing = true;
    }

    private void OnMoveJoystickDown() => EndTutorial();

    // A keyboard player never touches the stick: the first move key ends the pause as well. The stick
    // is untouched meanwhile, so what moves these axes is the key map.
    public override void Update()
    {
        if (!tutorialShowing) return;
        if (Controls.GetAxis(MoveHorizontalAxis) != 0f || Controls.GetAxis(MoveVerticalAxis) != 0f) EndTutorial();
    }

    private void EndTutorial()
    {
        tutorialShowing = false;
        if (GameMode.Instance is not { isTutorialFly: true } mode) return;
        Manager.Instance.ChangeTimeScale(false);
        PopupTutorial.Dismiss();
        mode.isTutorialFly = false;
    }
}
