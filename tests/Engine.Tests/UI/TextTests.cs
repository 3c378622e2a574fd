/*
 * Checks rich text from parsing to picking: how tags split into styled runs, where a label draws
 * those runs, and which character or link lies under a screen point. The parser tests call
 * RichText directly. The others create a label on the shared test canvas, run a frame so that
 * layout and drawing happen, and then read the draw commands in UiDrawList.Ui. The hit tests take
 * their points from those commands, so drawing and picking are checked against each other and not
 * against fixed coordinates.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextTests : EngineTest
{
    private readonly UiTestScene ui;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so no labels carry over from one test to
    /// another.
    /// </summary>
    public TextTests() => ui = new UiTestScene(Host);

    [Fact]
    public void Rich_text_tags_become_styled_runs_and_unknown_tags_stay_text()
    {
        // The 10 is the size for runs without a size tag. Nesting adds up: "c" is bold and keeps
        // the red of the colour tag around it, while the unknown u tag comes through as literal
        // text.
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
    public void Link_tags_are_not_drawn_and_their_runs_carry_the_link()
    {
        // A style change inside a link splits it into two runs, "our " and "terms", and both must
        // carry the address. The second link shows that quotes around the value are optional.
        var runs = RichText.Parse("See <link=\"https://a.example/x\">our <b>terms</b></link> or <link=faq>help</link>.", 10f);
        Assert.Equal(new[] { "See ", "our ", "terms", " or ", "help", "." }, runs.Select(r => r.Text));
        Assert.Equal(new string?[] { null, "https://a.example/x", "https://a.example/x", null, "faq", null }, runs.Select(r => r.Link));
        Assert.True(runs[2].Bold);
        Assert.Equal("See our terms or help.", RichText.Strip("See <link=\"https://a.example/x\">our <b>terms</b></link> or <link=faq>help</link>."));
    }

    /// <summary>How a label with a link is placed: its alignment, box, rich text and the canvas it sits on.</summary>
    public sealed record LinkLayout(string Name, TextAnchor Alignment, Vector2 Box, string Before, bool WorldSpace = false, float CanvasScale = 1f)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each case moves the word by a different route: alignment, wrapping in a 150-wide box, a
    /// larger run before it, canvas scale, or projection through a camera.
    /// </summary>
    public static TheoryData<LinkLayout> LinkLayouts => new()
    {
        new("left", TextAnchor.UpperLeft, new Vector2(600, 40), "Read the "),
        new("centred", TextAnchor.MiddleCenter, new Vector2(600, 40), "Read the "),
        new("right and low", TextAnchor.LowerRight, new Vector2(600, 120), "Read the "),
        new("wrapped onto the second line, centred", TextAnchor.UpperCenter, new Vector2(150, 120), "Please read all of the "),
        new("after a larger run", TextAnchor.MiddleCenter, new Vector2(600, 80), "<size=40>Read</size> the "),
        new("on a canvas scaled by two", TextAnchor.MiddleRight, new Vector2(300, 40), "Read the ", CanvasScale: 2f),
        new("on a world-space canvas", TextAnchor.MiddleCenter, new Vector2(400, 60), "Read the ", WorldSpace: true),
    };

    [Theory]
    [MemberData(nameof(LinkLayouts))]
    public void A_point_finds_the_character_and_link_where_the_label_drew_them(LinkLayout layout)
    {
        var canvas = ui.Canvas;
        if (layout.WorldSpace)
        {
            // A world-space canvas is seen through a camera. At a scale of 0.01 the 800x400 canvas
            // spans 8x4 world units, and its offset position keeps the label away from the screen
            // centre, so a lookup that ignored the projection would miss.
            var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camObj.AddComponent<Camera>();
            camObj.Transform.Position = new Vector3(0, 0, -10);
            canvas = UiTestScene.MakeCanvas("Board", 0);
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.RectTransform.SizeDelta = new Vector2(800, 400);
            canvas.Transform.Position = new Vector3(0.5f, 0.2f, 0f);
            canvas.Transform.LocalScale = new Vector3(0.01f);
        }
        canvas.ScaleFactor = layout.CanvasScale;
        var t = UiFactory.CreateText("Label", canvas.Transform, layout.Before + "<link=\"https://t.example/\">terms</link> today", 20, Color.White, layout.Alignment, layout.Box);
        Host.Frame();

        // Where the word was drawn, in bottom-left screen pixels.
        var word = UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == "terms");
        float mid = Screen.Height - (word.P0.Y + word.P1.Y) / 2f;
        // Both points lie one pixel inside the word's ends, so they fall on its first and last
        // letters and not on the neighbouring spaces.
        var first = new Vector2(word.P1.X + 1f, mid);
        var last = new Vector2(word.P2.X - 1f, mid);
        // Indices count the plain text, without tags. After "Read the " the word starts at 9, so
        // its last letter is 13, which is at + 4.
        int at = t.PlainText.IndexOf("terms", StringComparison.Ordinal);

        Assert.Equal(at, t.GetCharacterIndexAt(first));
        Assert.Equal(at + 4, t.GetCharacterIndexAt(last));
        Assert.Equal("https://t.example/", t.GetLinkAt(first));
        Assert.Equal("https://t.example/", t.GetLinkAt(last));
        var today = UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == "today");
        // The middle of a five-letter word falls on its third letter, hence the + 2 below. This
        // text follows the closing tag, so it has a character index but no link.
        var onToday = new Vector2((today.P1.X + today.P2.X) / 2f, Screen.Height - (today.P0.Y + today.P1.Y) / 2f);
        Assert.Equal(t.PlainText.IndexOf("today", StringComparison.Ordinal) + 2, t.GetCharacterIndexAt(onToday));
        Assert.Null(t.GetLinkAt(onToday));
        // Screen points have y pointing up, so this one is 300 pixels above the word, outside the
        // text.
        Assert.Equal(-1, t.GetCharacterIndexAt(new Vector2(first.X, mid + 300f)));
    }

    [Fact]
    public void Characters_a_typewriter_still_hides_and_dropped_lines_are_not_hit()
    {
        // At font size 20 a box 24 high has room for one line, so the second is dropped: it is
        // neither drawn nor found 24 pixels below the first.
        var t = UiFactory.CreateText("Label", ui.Canvas.Transform, "<link=a>first</link>\n<link=b>second</link>", 20, Color.White, TextAnchor.UpperLeft, new Vector2(400, 24));
        Host.Frame();
        var first = UiDrawList.Ui.Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == "first");
        var start = new Vector2(first.P1.X + 1f, Screen.Height - (first.P0.Y + first.P1.Y) / 2f);
        Assert.DoesNotContain(UiDrawList.Ui.Commands, c => c.Text == "second");
        Assert.Equal("a", t.GetLinkAt(start));
        Assert.Null(t.GetLinkAt(start - new Vector2(0f, 24f)));
        // No frame runs after this change, so the lookups must respect the current value and not
        // what was last drawn.
        t.VisibleCharacters = 0;
        Assert.Equal(-1, t.GetCharacterIndexAt(start));
        Assert.Null(t.GetLinkAt(start));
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
        // The space belongs to neither drawn word but still takes up width, so "42" starts beyond
        // the measured end of "Score".
        Assert.True(texts[1].P1.X > texts[0].P1.X + Draw2D.MeasureText("Score", 20).X);
    }

    [Fact]
    public void Long_text_wraps_into_lines_and_alignment_centres_each_line()
    {
        // The box is as wide as "one two" plus 2 spare pixels, which forces three lines: "one
        // two", "three" and "four". Words are drawn one command each, so lines are told apart by
        // their height.
        var t = UiFactory.CreateText("Label", ui.Canvas.Transform, "one two three four", 20, Color.White, TextAnchor.UpperCenter, new Vector2(Draw2D.MeasureText("one two", 20).X + 2, 200));
        Host.Frame();
        var texts = UiDrawList.Ui.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(new[] { "one", "two", "three", "four" }, texts.Select(c => c.Text));
        Assert.Equal(texts[0].P1.Y, texts[1].P1.Y);
        Assert.True(texts[2].P1.Y > texts[0].P1.Y);
        Assert.True(texts[3].P1.Y > texts[2].P1.Y);
        // A line's centre is taken from the left of its first word to the right of its last; 640
        // is the middle of the screen.
        Assert.Equal(640f, (texts[0].P1.X + texts[1].P2.X) / 2f, 1);
        Assert.Equal(640f, (texts[2].P1.X + texts[2].P2.X) / 2f, 1);
    }

    [Fact]
    public void Visible_characters_show_a_prefix_for_typewriters()
    {
        var t = UiFactory.CreateText("Label", ui.Canvas.Transform, "<b>Hi</b> there", 20, Color.White, TextAnchor.UpperLeft, new Vector2(400, 40));
        // "Hi there" has 8 characters: the space counts and the tags do not. A limit of 4
        // therefore covers H, i, the space and t, drawn as "Hi" and "t".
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
        // An upper bound of 39, below the maximum of 40, proves that the size really shrank.
        Assert.InRange(size, 4f, 39f);
        // The text may wrap, so a single word is measured against the box width, not the whole
        // title.
        Assert.True(Draw2D.MeasureText("rather", size).X <= 100f);
    }
}
