using System.Numerics;

/// <summary>The text-box part of a tutorial step: what it says and where (world x and y).</summary>
public class TutorialContentData
{
    public string content;
    public Vector2 position;

    public TutorialContentData(string content, float x, float y)
    {
        this.content = content;
        position = new Vector2(x, y);
    }
}
