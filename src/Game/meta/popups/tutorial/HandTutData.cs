using Engine;

/// <summary>The pointing-hand part of a tutorial step: whether it shows, which hand, and what it sits under.</summary>
public class HandTutData
{
    public bool showHand;
    public Transform? newParent;
    public HandTutorialType handTutorialType;

    public HandTutData(bool showHand, HandTutorialType handTutorialType)
    {
        this.showHand = showHand;
        this.handTutorialType = handTutorialType;
    }

    public HandTutData(bool showHand, HandTutorialType handTutorialType, Transform? newParent) : this(showHand, handTutorialType)
    {
        this.newParent = newParent;
    }
}
