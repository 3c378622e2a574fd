/*
 * Drives the local store review through its two steps, a request and then a launch that needs the
 * request's result, and checks errors, answers and the prompt. Asker runs both steps as a
 * coroutine, as a game would, while other tests call the steps directly and advance Host frames
 * themselves. Without a window the answer comes from the HeadlessStars setting; with IsHeadless
 * off the prompt waits for simulated keys or clicks. Settings must be changed before the request
 * starts.
 */
using System.Collections;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class StoreReviewTests : EngineTest
{
    /// <summary>The game's review routine: request, then launch with the request's result.</summary>
    private sealed class Asker : Behaviour
    {
        /// <summary>
        /// Grows by one entry after each finished step, so its count tells how far the coroutine
        /// got: 1 after the request, 2 after the launch.
        /// </summary>
        public readonly List<string> Steps = new();

        public IEnumerator Ask()
        {
            var request = PlatformServices.StoreReview.RequestReviewFlow();
            yield return request;
            Steps.Add("request " + request.Error);
            // A failed request has no result to launch with, so the routine stops here and Steps
            // stays at one entry.
            if (request.Error != ReviewErrorCode.NoError) yield break;
            var launch = PlatformServices.StoreReview.LaunchReviewFlow(request.GetResult()!);
            yield return launch;
            Steps.Add("launch " + launch.Error);
        }
    }

    /// <summary>
    /// Only starts the coroutine; the caller must run Host frames until Steps has the count it
    /// expects.
    /// </summary>
    private Asker StartAsking()
    {
        var asker = new SceneObject("asker").AddComponent<Asker>();
        asker.StartCoroutine(asker.Ask());
        return asker;
    }

    /// <summary>
    /// The cast reaches Answered and LastAnswer, which these tests read on the local
    /// implementation.
    /// </summary>
    private LocalStoreReview Review => (LocalStoreReview)PlatformServices.StoreReview;

    [Theory]
    [InlineData(0, ReviewOutcome.NotNow)]
    [InlineData(4, ReviewOutcome.Rated)]
    public void The_prompt_reports_the_players_answer_and_the_launch_ends_without_error(int stars, ReviewOutcome outcome)
    {
        // Stands in for the player: 0 stars must come out as NotNow with 0, and 4 as Rated with 4.
        PlatformServices.Settings.Review.HeadlessStars = stars;
        var answers = new List<(ReviewOutcome, int)>();
        Review.Answered += (o, s) => answers.Add((o, s));
        var asker = StartAsking();

        Assert.True(Host.RunUntil(() => asker.Steps.Count == 2, 120));
        Assert.Equal(new[] { "request NoError", "launch NoError" }, asker.Steps);
        Assert.Equal(new[] { (outcome, stars) }, answers);
        Assert.Equal((outcome, stars), Review.LastAnswer);
        // Single fails on a missing line as well as on a second one, so the answer must be logged
        // exactly once.
        var line = Assert.Single(AnalyticsLog.ReadAll(), l => l.GetProperty("name").GetString() == "prompt_answer");
        Assert.Equal(outcome.ToString(), line.GetProperty("parameters").GetProperty("outcome").GetString());
        Assert.Equal(stars, line.GetProperty("parameters").GetProperty("stars").GetInt32());
    }

    [Fact]
    public void A_request_that_ends_with_an_error_gives_no_result_and_shows_no_prompt()
    {
        PlatformServices.Settings.Review.RequestError = ReviewErrorCode.ServiceUnavailable;
        var shown = false;
        var asker = StartAsking();
        Assert.True(Host.RunUntil(() =>
        {
            // Sampled at each check and accumulated with |=, so a prompt that opened and closed
            // again before the request ended would still count.
            shown |= PlatformServices.Prompts.Current is not null;
            return asker.Steps.Count == 1;
        }, 120));
        // Extra frames give a wrongly continued launch time to add a second step or leave an
        // answer.
        Host.RunFrames(3);
        Assert.Equal(new[] { "request ServiceUnavailable" }, asker.Steps);
        Assert.False(shown);
        Assert.Null(Review.LastAnswer);
    }

    [Fact]
    public void A_request_result_is_good_for_one_launch()
    {
        var request = Review.RequestReviewFlow();
        Assert.True(Host.RunUntil(() => request.IsDone, 120));
        var info = request.GetResult()!;
        var first = Review.LaunchReviewFlow(info);
        // Launched with the same info before any frame has run, so the result must be used up by
        // the first call itself, not when its prompt is answered.
        var second = Review.LaunchReviewFlow(info);
        Assert.True(Host.RunUntil(() => first.IsDone && second.IsDone, 10));
        Assert.Equal((ReviewErrorCode.NoError, ReviewErrorCode.InvalidRequest), (first.Error, second.Error));
        Assert.Null(second.GetResult());
    }

    [Fact]
    public void In_a_window_the_prompt_holds_the_games_input_until_it_is_answered_and_escape_means_not_now()
    {
        Application.IsHeadless = false;
        var request = Review.RequestReviewFlow();
        Assert.True(Host.RunUntil(() => request.IsDone, 120));
        var launch = Review.LaunchReviewFlow(request.GetResult()!);
        // Pressed on the device and held to the end: GetKey must hide it while the prompt is open
        // and report it again afterwards, without a new press.
        Input.Device.SetKey(KeyCode.Space, true);
        Host.RunFrames(5);
        Assert.False(launch.IsDone);
        Assert.True(PlatformServices.BlocksInput);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.Contains(PlatformServices.ModalCommands, c => c.Kind == Draw2D.Kind.Text && c.Text == LocalStoreReview.PromptTitle);
        // The prompt blocks input but must not pause the game's clock.
        Assert.Equal(1f, Time.TimeScale);

        Input.Device.SetKey(KeyCode.Escape, true);
        Host.Frame();
        Input.Device.SetKey(KeyCode.Escape, false);
        Host.Frame();
        Assert.True(launch.IsDone);
        Assert.Equal((ReviewOutcome.NotNow, 0), Review.LastAnswer);
        // The launch is already done, but the block on input is checked one frame later.
        Host.Frame();
        Assert.False(PlatformServices.BlocksInput);
        Assert.True(Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void A_click_on_a_star_button_rates_with_that_many_stars()
    {
        Application.IsHeadless = false;
        var request = Review.RequestReviewFlow();
        Assert.True(Host.RunUntil(() => request.IsDone, 120));
        Review.LaunchReviewFlow(request.GetResult()!);
        Host.Frame();
        var prompt = PlatformServices.Prompts.Current!;
        var button = prompt.ButtonRect(5);
        // Aims at the button's centre. Button rectangles count y down from the top and the mouse
        // counts it up from the bottom, hence the flip: on a screen 720 high, a button at y 400
        // and 40 high is clicked at 720 - 420 = 300.
        Input.Device.MousePosition = new System.Numerics.Vector2(button.X + button.Width / 2, Screen.Height - (button.Y + button.Height / 2));
        // Press and release each get their own frame, so the prompt sees both changes.
        Input.Device.SetMouseButton(0, true);
        Host.Frame();
        Input.Device.SetMouseButton(0, false);
        Host.Frame();
        Assert.Equal((ReviewOutcome.Rated, 5), Review.LastAnswer);
    }

    /// <summary>
    /// The rows are a valid section, an unknown error name with 9 stars, and a number written as
    /// text. "2" is refused although an enum parser could accept it, and 9 falls back to 0 rather
    /// than being cut to a limit.
    /// </summary>
    [Theory]
    [InlineData("{\"review\": {\"requestError\": \"InternalError\", \"headlessStars\": 3}}", ReviewErrorCode.InternalError, 3, false)]
    [InlineData("{\"review\": {\"requestError\": \"Nope\", \"headlessStars\": 9}}", ReviewErrorCode.NoError, 0, true)]
    [InlineData("{\"review\": {\"requestError\": \"2\"}}", ReviewErrorCode.NoError, 0, true)]
    public void The_review_section_of_the_settings_is_read_and_bad_values_keep_their_defaults(string json, ReviewErrorCode error, int stars, bool warned)
    {
        var settings = new ServiceSettings();
        settings.Read(json);
        Assert.Equal((error, stars), (settings.Review.RequestError, settings.Review.HeadlessStars));
        Assert.Equal(warned, Logs.Any(l => l.Level == LogLevel.Warning));
    }
}
