using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Our feed line's own movement: every line appears at the feed's start and rises from there over its
/// life, so the few lines on screen stack instead of covering each other.
/// </summary>
public class FeedLineRise : Behaviour
{
    /// <summary>Rise in canvas units per second of game time.</summary>
    public float Speed = 24f;

    private RectTransform? rect;

    public override void Awake() => rect = SceneObject.GetComponent<RectTransform>();

    public override void Update()
    {
        if (rect != null) rect.AnchoredPosition += new Vector2(0f, Speed * Time.DeltaTime);
    }
}
