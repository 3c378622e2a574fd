using Engine;
using Engine.UI;

/// <summary>A control that reloads the current scene when its interface element is clicked.</summary>
public class LevelReset : Behaviour, IPointerClickHandler
{
    /// <summary>The pointer-click reaction: reloads the active scene by its name in the background, replacing it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().Name, LoadSceneMode.Single);
    }
}
