/*
 * Clones a button through EngineObject.Instantiate, gives template and copy a listener each, and
 * invokes only the copy's OnClick, so counts of (0, 1) show that the two events share no listener
 * list.
 */
using Engine.UI;

namespace Engine.Tests.Scenes;

public class CloneOwnedFieldsTests : EngineTest
{
    [Fact]
    public void A_copied_button_has_its_own_click_event()
    {
        var template = UiFactory.CreateButton("Template", UiFactory.CreateCanvas("Canvas").Transform, "1");
        var copy = EngineObject.Instantiate(template);
        int templateClicks = 0, copyClicks = 0;
        template.OnClick.AddListener(() => templateClicks++);
        copy.OnClick.AddListener(() => copyClicks++);

        copy.OnClick.Invoke();

        Assert.NotSame(template.OnClick, copy.OnClick);
        Assert.Equal((0, 1), (templateClicks, copyClicks));
    }
}
