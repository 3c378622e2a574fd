/*
 * Lists the choices for Camera.ClearFlags, which starts as Skybox.
 */
namespace Engine;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
