using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : EngineTest
{
    private readonly UiTestScene ui;

    public TextTests() => ui = new UiTestScene(Host);

    [Fact]
    public void Rich_text_tags_become_styled_runs_and_unknown_tags_stay_text()
    {
        var runs = RichText.Parse("a<color=#FF0000>b<b>c</b></color><size=30>d</size><i>e</i><color=yellow>f</color><u>g</u>", 10f);
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f", "<u>g</u>" }, runs.Select(r => r.Text));
        Assert.Equal(Color.Red, runs[1].Color);
        Assert.True(runs[2].Bold && runs[2].HasColor);
        Assert.Equal(30f, runs[3].Size);
        Assert.True(runs[4].Italic);
        Assert.Equal(new Color(1, 1, 0), runs[5].Color);
        Assert.Equal("abcdef<u>g</u>", RichText.Strip("a<color=#FF0000>b<b>c</b></color><size=30>d</size><i>e</i><color=yellow>f</color><u>g</u>"));
    }

    [Fact]
    public void A_label_draws_its_runs_in_place_and_reads_back()
    {
        var t = UiFactory.CreateText("Label", ui.Canvas.Transform, "Score <color=#00FF00>42</color>", 20, Color.White, TextAnchor.UpperLeft, new Vector2(400, 40));
        Host.Frame();
        Assert.Equal("Score <color=#00FF00>42</color>", t.Value);
        Assert.Equal("Score 42", t.PlainText);
        var texts = UiDrawList.Ui.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(new[] { "Score", "42" }, texts.Select(c => c.Text));
        Assert.Equal(new Color(0, 1, 0), texts[1].Color);
        // Upper left of a 400x40 box centred on the screen, in top-left pixels.
        Assert.Equal(new Vector2(440, 340), texts[0].P1);
        Assert.Equal(20f, texts[0].FontSize, 3);
        Assert.True(texts[1].P1.X > texts[0].P1.X + Draw2D.MeasureText("Score", 20).X);
    }

    [Fact]
    public void Long_text_wraps_into_lines_and_alignment_centres_each_line()
    {
        var t = UiFactory.CreateText("Label", ui.Canvas.Transform, "one two three four", 20, Color.White, TextAnchor.UpperCenter, new Vector2(Draw2D.MeasureText("one two", 20).X + 2, 200));
        Host.Frame();
        var texts = UiDrawList.Ui.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(new[] { "one", "two", "three", "four" }, texts.Select(c => c.Text));
        Assert.Equal(texts[0].P1.Y, texts[1].P1.Y);
        Assert.True(texts[2].P1.Y > texts[0].P1.Y);
        Assert.True(texts[3].P1.Y > texts[2].P1.Y);
        Assert.Equal(640f, (texts[0].P1.X + texts[1].P2.X) / 2f, 1);
        Assert.Equal(640f, (texts[2].P1.X + texts[2].P2.X) / 2f, 1);
    }

    [Fact]
    public void Visible_characters_show_a_prefix_for_typewriters()
    {
        var t = UiFactory.CreateText("Label", ui.Canvas.Transform, "<b>Hi</b> there", 20, Color.White, TextAnchor.UpperLeft, new Vector2(400, 40));
        Assert.Equal(8, t.CharacterCount);
        t.VisibleCharacters = 4;
        Host.Frame();
        Assert.Equal(new[] { "Hi", "t" }, UiDrawList.Ui.Texts());
        t.VisibleCharacters = 0;
        Host.Frame();
        Assert.Empty(UiDrawList.Ui.Texts());
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        var t = UiFactory.CreateText("Label", ui.Canvas.Transform, "A rather long title", 40, Color.White, TextAnchor.MiddleCenter, new Vector2(100, 30));
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 4;
        t.ResizeTextMaxSize = 40;
        Host.Frame();
        float size = t.ResolvedFontSize;
        Assert.InRange(size, 4f, 39f);
        Assert.True(Draw2D.MeasureText("rather", size).X <= 100f);
    }
}
