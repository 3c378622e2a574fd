/*
 * Gives UI tests a canvas and a mouse they can script. Each mouse method sets the input device's
 * state and then runs a frame, so the UI has handled the input by the time the call returns.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with one overlay canvas at one pixel per unit and a scripted mouse.</summary>
internal sealed class UiTestScene
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiTestScene(HeadlessHost host, int sortingOrder = 0)
    {
        Host = host;
        Canvas = MakeCanvas("Canvas", sortingOrder);
    }

    public static Canvas MakeCanvas(string name, int sortingOrder)
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>();
        var c = so.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        so.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>An image at a bottom-left position and size in screen pixels.</summary>
    public static Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = UiFactory.Create(name, parent);
        // With anchors and pivot at the lower-left corner, SizeDelta is the plain size and
        // AnchoredPosition the corner's offset from the parent's. A box at 10, 20 sized 100 by 50
        // spans 10 to 110 across and 20 to 70 up.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt.SceneObject.AddComponent<Image>();
    }

    public void MoveMouse(float x, float y)
    {
        Input.Device.MousePosition = new Vector2(x, y);
        Host.Frame();
    }

    /// <summary>
    /// Leaves the button held, so a test can move the mouse to drag before calling Release.
    /// </summary>
    public void Press(float x, float y)
    {
        Input.Device.MousePosition = new Vector2(x, y);
        Input.Device.SetMouseButton(0, true);
        Host.Frame();
    }

    public void Release()
    {
        Input.Device.SetMouseButton(0, false);
        Host.Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }
}
