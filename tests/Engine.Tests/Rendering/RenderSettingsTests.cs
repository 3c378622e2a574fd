namespace Engine.Tests.Rendering;

public sealed class RenderSettingsTests : EngineTest
{
    [Fact]
    public void Multisampling_is_off_until_asked_for_and_a_reset_turns_it_off_again()
    {
        // A software rasteriser pays twice per pixel for it, so a window opens without it unless the game says so.
        Assert.False(RenderSettings.Multisampling);
        RenderSettings.Multisampling = true;
        EngineRuntime.Reset();
        Assert.False(RenderSettings.Multisampling);
    }
}
