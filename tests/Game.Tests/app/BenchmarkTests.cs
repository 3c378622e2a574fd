/*
 * Checks the text of the two performance reports: the benchmark tour, run through Program.Main
 * with console output captured, and the window's frame-rate line, driven by calling its frame
 * hooks by hand. The speeds depend on the machine, so the tests check the format and the frame
 * counts instead. Both tests change process-wide state, the console writer or the hook list, and
 * restore it in a finally block.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using App;
using Engine.Desktop;

namespace Game.Tests.App;

public sealed class BenchmarkTests : EngineTest
{
    private readonly string scratch = Directory.CreateTempSubdirectory("skyward-bench-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(scratch, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Returns the pattern's first group as a number. Without a match the parse throws, so a
    /// missing report line fails the test.
    /// </summary>
    private static int Number(string text, string pattern) =>
        int.Parse(Regex.Match(text, pattern).Groups[1].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void The_tour_reports_start_up_its_speed_and_every_frame_as_either_steady_or_streaming()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        // The tour crosses sectors all the way round, so some frames stream and the rest are steady.
        try { code = Program.Main(new[] { "--bench-tour", "--frames", "150", "--data-dir", scratch }); }
        finally { Console.SetOut(old); }
        string text = output.ToString();

        Assert.Equal(0, code);
        // The tests run a Debug build, whose assemblies carry no precompiled code, and the line says so.
        Assert.Matches(@"start-up +\d+ ms from process start to the end of the first GameMode frame \(JIT only: build with -c Release for ReadyToRun\)", text);
        var tour = Regex.Match(text, @"tour +mean (\d+\.\d+) ms .* (\d+\.\d)x real time on (\d+) cores?");
        Assert.True(tour.Success, text);
        Assert.True(double.Parse(tour.Groups[2].Value, CultureInfo.InvariantCulture) > 0);
        Assert.Equal(Environment.ProcessorCount, int.Parse(tour.Groups[3].Value, CultureInfo.InvariantCulture));
        int steady = Number(text, @"steady [\d.]+ bytes per frame \((\d+) frames\)");
        int streaming = Number(text, @"streaming [\d.]+ bytes per frame \((\d+) frames with a sector update\)");
        // Each frame must be counted exactly once, and the range below requires at least one frame
        // of each kind.
        Assert.Equal(150, steady + streaming);
        Assert.InRange(streaming, 1, 149);
    }

    [Fact]
    public void The_window_figure_counts_the_frames_after_the_warm_up()
    {
        // Remembers the hooks already present, so the loop below runs just the newly installed
        // ones and the finally block can restore the list.
        var before = DesktopHost.FrameHooks.ToArray();
        FpsReport.Install(warmUpFrames: 2);
        FpsReport.Install(warmUpFrames: 2);   // a second install must not time each frame twice
        try
        {
            Assert.Contains("too few frames", FpsReport.Line("City", multisampling: false));
            // Six calls less two for warm-up leave four, and four calls bound three intervals,
            // hence the "3 frames" expected below.
            for (int i = 0; i < 6; i++)
                foreach (var hook in DesktopHost.FrameHooks.Except(before).ToArray()) hook();
            string line = FpsReport.Line("City", multisampling: true);
            Assert.Matches(@"^window +City with multisampling: [\d.]+ frames per second over 3 frames$", line);
        }
        finally
        {
            DesktopHost.FrameHooks.Clear();
            DesktopHost.FrameHooks.AddRange(before);
        }
    }
}
