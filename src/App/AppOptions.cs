/*
 * Turns the command line into one options object, which Program.Main reads to choose and set up a
 * run. Parse walks the arguments once from left to right and stops at the first bad one, handing
 * back its message through the out parameter along with whatever was set so far. Callers must
 * therefore test the error before using the options. A switch that was not given leaves its
 * property false, zero or null, and Main fills in the defaults.
 */
using System.Globalization;

namespace App;

/// <summary>The command-line switches of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Zero means not given, which is unambiguous because Parse refuses zero and negative counts.
    /// </summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Null means not given: Main puts 1/60 in its place for headless and benchmark runs but passes
    /// the null on for a windowed one.
    /// </summary>
    public float? FixedDelta { get; private set; }
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public bool Touch { get; private set; }
    public DateTime? Now { get; private set; }
    public bool Help { get; private set; }
    public bool Bench { get; private set; }
    public bool BenchTour { get; private set; }
    public bool ReportFps { get; private set; }
    public bool Multisampling { get; private set; }

    /// <summary>
    /// A constant string can only interpolate other constant strings, so Product.DataFolder has to
    /// stay a const for this to compile.
    /// </summary>
    public const string Usage = $"""
        Usage: SkywardCity [switches]

          --headless          run without a window, sound or GPU
          --frames N          stop after N frames
          --fixed-dt S        advance the clock by S seconds per frame (default 1/60 when headless)
          --scene NAME        start in the named scene instead of the boot scene
          --screenshot FILE   save the last frame as a PNG before exiting (windowed runs)
          --data-dir DIR      keep preferences, saves and logs in DIR
                              (default: $XDG_DATA_HOME/{Product.DataFolder}, else ~/.local/share/{Product.DataFolder})
          --touch             show the phone's on-screen touch controls, the mouse acting as a finger
          --now ISO           start the game's local clock at this local date and time (e.g. 2026-03-01T08:29:00)
          --bench             run the benchmark, print its figures and exit (headless; with a display
                              it also opens windows for frames per second)
          --bench-tour        the benchmark's tour alone, headless (--bench runs it pinned to one core)
          --multisampling     draw the window with 4x multisampling
          --report-fps        print the window's frames per second on exit
          --help              show this text

        Exit codes: 0 done, 1 the game could not run (no display, an unreadable save), 2 a bad switch.
        """;

    /// <summary>
    /// The range --now accepts. Stamps are kept as times since 1970 and schedules reach a year or
    /// more ahead, so a start at the calendar's very ends would leave them no room.
    /// </summary>
    public static readonly DateTime EarliestNow = new(1970, 1, 1, 0, 0, 0);
    /// <summary>
    /// Both ends are inclusive: 9998-12-31T23:59:59 is accepted, half a second later is refused.
    /// </summary>
    public static readonly DateTime LatestNow = new(9998, 12, 31, 23, 59, 59);

    /// <summary>Parses the switches; a bad one gives an error text instead.</summary>
    public static AppOptions Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The captured i is the loop's own counter, so taking a value also steps past it: in
            // "--frames 300 --touch" i goes from 0 to 1 here and the loop goes on at 2. A next
            // argument that starts with two dashes counts as a missing value, so "--scene
            // --headless" is an error and not a scene called --headless. A single dash passes, so
            // "--frames -5" gets as far as the range check.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--touch": o.Touch = true; break;
                case "--bench": o.Bench = true; break;
                case "--bench-tour": o.BenchTour = true; break;
                case "--report-fps": o.ReportFps = true; break;
                case "--multisampling": o.Multisampling = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--frames":
                    {
                        var v = Value();
                        if (v is null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        { error = "--frames needs a positive whole number"; return o; }
                        o.Frames = n;
                        break;
                    }
                case "--fixed-dt":
                    {
                        var v = Value();
                        // Written as !(s > 0f) because comparisons with NaN are false: a test for
                        // s <= 0f would let NaN through. Positive infinity falls to the upper
                        // bound.
                        if (v is null || !float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || s > 1f)
                        { error = "--fixed-dt needs a number of seconds above 0 and at most 1"; return o; }
                        o.FixedDelta = s;
                        break;
                    }
                case "--scene":
                    o.Scene = Value();
                    // The blank test also catches an empty quoted argument, which Value hands back
                    // as it stands.
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return o; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return o; }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return o; }
                    break;
                case "--now":
                    {
                        var v = Value();
                        // A stamp without an offset is taken as local time, and one with an offset
                        // or Z is converted to local time, so the range test below compares local
                        // values.
                        if (v is null || !DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t))
                        { error = "--now needs a date and time such as 2026-03-01T08:29:00"; return o; }
                        if (t < EarliestNow || t > LatestNow)
                        { error = $"--now needs a date from {EarliestNow:yyyy-MM-dd} to {LatestNow:yyyy-MM-dd}: the game's day rules, cooldowns and schedules count days and years on from it"; return o; }
                        o.Now = t;
                        break;
                    }
                default:
                    // Matching is exact and case-sensitive. A stray value lands here too: in
                    // "--touch yes" the word yes is reported as the unknown switch.
                    error = $"Unknown switch: {a}";
                    return o;
            }
        }
        return o;
    }
}
