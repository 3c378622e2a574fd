namespace Corvel.Framework;

/// <summary>The record kept in the save file beside the root record; it holds no fields yet.</summary>
public class GameDataFileStream
{
    public virtual void OnLoad()
    {
    }

    public virtual void OnSave()
    {
    }

    public void LoadData() => OnLoad();
}
