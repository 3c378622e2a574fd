/*
 * Checks the request for the server's time and the two components fed by it, DateMaster's running
 * clock and DataMaster's purchase stamps, against a time server on the loopback interface. Tests
 * that need an answer first call server.Configure(dataDir) and then shape the reply through Reply
 * or ContentType. Plain request tests block on Ask, while component tests pass a callback and let
 * LoopbackTimeServer.RunUntil run frames until that callback has set a local. xUnit makes a new
 * instance for each case, so server and log start fresh, and Dispose ends the case with a check of
 * the captured log.
 */
using System.Globalization;
using Corvel.Framework;
using Engine;
using static Game.Tests.Core.Save.SaveTestSupport;

namespace Game.Tests.Core.Save;

public sealed class ServerTimeTests : SaveTest
{
    private const long Jan2026 = 1767225600000;   // 2026-01-01 00:00 UTC
    private readonly LoopbackTimeServer server = new();
    private readonly LogCapture logged = new();

    /// <summary>
    /// Runs after each case, so the rule that the token never reaches the log is checked on success
    /// and failure paths alike. The check reads the captured lines and therefore comes before the
    /// capture is disposed.
    /// </summary>
    public override void Dispose()
    {
        Assert.DoesNotContain(logged.Lines, l => l.Text.Contains(LoopbackTimeServer.Token, StringComparison.Ordinal));
        logged.Dispose();
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Blocks the test thread until the request's task ends. Wait returns false after 20 seconds,
    /// which fails the test instead of hanging the run, and it rethrows if the task faulted. Bad
    /// replies and bad settings must therefore arrive as a ServerTimeReply with Success false, not
    /// as an exception.
    /// </summary>
    private ServerTimeReply Ask()
    {
        var task = ServerTimeRequest.Send();
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)));
        return task.Result;
    }

    [Fact]
    public void The_request_goes_to_the_endpoint_with_the_token_header()
    {
        server.Configure(dataDir);

        var reply = Ask();

        Assert.Equal(ServerTimeReply.Ok(Jan2026), reply);
        // Comparing the whole list also proves that exactly one request was sent, with the path
        // and the token header as received by the server.
        Assert.Equal(new[] { ("/api/getTime_1_0", (string?)LoopbackTimeServer.Token) }, server.Requests);
    }

    /// <summary>
    /// Status, body and a part of the expected failure text. The status is judged before the body:
    /// the 500 row carries a usable time and still fails as HTTP 500. In the body a code such as
    /// 500 or "ok" fails even beside a good time, whereas code 0 gets as far as the check of the
    /// message. The message must be a whole JSON number of milliseconds: a quoted number counts as
    /// no time, and 1.5 is refused while the JSON is read. Zero, negative values and times after
    /// 2200-01-01 are not plausible.
    /// </summary>
    public static TheoryData<int, string, string> BadReplies => new()
    {
        { 500, "{\"code\":500,\"message\":1767225600000}", "HTTP 500" },
        { 401, "", "HTTP 401" },
        { 302, "", "HTTP 302" },                          // a redirect is not followed with the token
        { 200, "not json", "not valid JSON" },
        { 200, "[1767225600000]", "not a JSON object" },
        { 200, "{\"code\":0}", "holds no time" },
        { 200, "{\"code\":0,\"message\":0}", "no plausible time" },
        { 200, "{\"code\":0,\"message\":-5}", "no plausible time" },
        { 200, "{\"code\":0,\"message\":\"1767225600000\"}", "holds no time" },
        { 200, "{\"code\":0,\"message\":9999999999999999}", "no plausible time" },
        { 200, "{\"code\":0,\"message\":1.5}", "not valid JSON" },
        { 200, "{\"code\":500,\"message\":1767225600000}", "reported an error (code 500)" },
        { 200, "{\"code\":\"ok\",\"message\":1767225600000}", "reported an error" },
        { 200, "{\"code\":0,\"message\":253402300799999}", "no plausible time" },   // the last millisecond of year 9999
        { 200, "{\"code\":0,\"message\":7258118400001}", "no plausible time" },     // just after 2200-01-01
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_reply_that_is_not_a_plausible_time_is_a_failure(int status, string body, string reason)
    {
        server.Configure(dataDir);
        // The tuple holds the status, the body and a delay before the answer, here none.
        server.Reply = _ => (status, body, 0);

        var reply = Ask();

        Assert.False(reply.Success);
        Assert.Contains(reason, reply.Failure);
        // One request per call: a failure is not retried, and the 302 row would show a second
        // request if the redirect were followed.
        Assert.Equal(1, server.RequestCount);
    }

    /// <summary>
    /// The body is the server's default in all rows, so the charset in the header alone makes the
    /// difference. An unknown or empty charset name has to end in a failed callback and a warning,
    /// with the clock left unset.
    /// </summary>
    [Theory]
    [InlineData("application/json; charset=no-such-charset", false)]
    [InlineData("application/json; charset=\"\"", false)]
    [InlineData("application/json; charset=utf-8", true)]
    [InlineData("application/json; charset=iso-8859-1", true)]
    public void The_reply_charset_decides_how_it_is_read_and_an_unknown_one_is_a_failure(string contentType, bool understood)
    {
        server.Configure(dataDir);
        server.ContentType = contentType;
        var clock = new SceneObject("Clock").AddComponent<DateMaster>();
        bool? set = null;

        clock.GetTimeNow(ok => set = ok);
        // The reply arrives outside the frame loop, so frames must run until the callback has been
        // called. The nullable bool tells "not called yet" from "called with false".
        LoopbackTimeServer.RunUntil(current, () => set != null);
        // A few more frames show that the clock keeps its state, set or unset, once its own
        // updates run.
        current.RunFrames(3);

        Assert.Equal(understood, set);
        Assert.Equal(understood, clock.DateTimeNow.HasValue);
        if (!understood)
            Assert.True(logged.Has(LogLevel.Warning, "unknown charset"));
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_is_a_failure()
    {
        // The limit of 0.2 seconds is far below the reply's delay of 3000 ms, and that delay is
        // far below the 20 seconds Ask waits. The failure thus comes from the request's own
        // timeout and not from the helper.
        server.Configure(dataDir, timeoutSeconds: 0.2);
        server.Reply = _ => (200, "{\"message\":1767225600000}", 3000);

        var reply = Ask();

        Assert.False(reply.Success);
        Assert.Contains("did not answer", reply.Failure);
    }

    /// <summary>
    /// Contents of services.json that must stop the request before it is sent. ENDPOINT is a
    /// placeholder, because this static data is built without the test instance whose server knows
    /// its address. The rows cover a missing or broken file, a missing endpoint or token, a token
    /// that differs in form or just in letter case, endpoints that are remote http, a file or
    /// relative, and unpaired surrogates. The last ones are timeouts that are negative, zero, text,
    /// beyond the range of a double (1e400) or a whole day.
    /// </summary>
    public static TheoryData<string?> BadSettings => new()
    {
        null,                                                                                  // no file
        "",
        "{\"serverTime\":",
        "[]",
        "{\"other\":{}}",
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\"}}",                                        // no token
        "{\"serverTime\":{\"authToken\":\"" + LoopbackTimeServer.Token + "\"}}",               // no endpoint
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"XYZ\"}}",                 // token of the wrong form
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"" + LoopbackTimeServer.Token.ToUpperInvariant() + "\"}}",
        "{\"serverTime\":{\"endpoint\":\"http://time.example.com/getTime_1_0\",\"authToken\":\"" + LoopbackTimeServer.Token + "\"}}",
        "{\"serverTime\":{\"endpoint\":\"file:///etc/passwd\",\"authToken\":\"" + LoopbackTimeServer.Token + "\"}}",
        "{\"serverTime\":{\"endpoint\":\"getTime_1_0\",\"authToken\":\"" + LoopbackTimeServer.Token + "\"}}",
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"a\\ud83d\"}}",                                     // half a surrogate pair
        "{\"serverTime\":{\"endpoint\":\"\\udc00ENDPOINT\",\"authToken\":\"" + LoopbackTimeServer.Token + "\"}}",
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"" + LoopbackTimeServer.Token + "\",\"timeoutSeconds\":-1}}",
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"" + LoopbackTimeServer.Token + "\",\"timeoutSeconds\":0}}",
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"" + LoopbackTimeServer.Token + "\",\"timeoutSeconds\":\"ten\"}}",
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"" + LoopbackTimeServer.Token + "\",\"timeoutSeconds\":1e400}}",
        "{\"serverTime\":{\"endpoint\":\"ENDPOINT\",\"authToken\":\"" + LoopbackTimeServer.Token + "\",\"timeoutSeconds\":86400}}",
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Without_a_complete_safe_configuration_no_request_is_made(string? settings)
    {
        // Null leaves the file unwritten, which is the case of no configuration at all. Otherwise
        // the real address is filled in, so the fault named by the row is what stops the request
        // and not an unreachable server.
        if (settings != null)
            File.WriteAllText(Path.Combine(dataDir, "services.json"), settings.Replace("ENDPOINT", server.Endpoint));

        var reply = Ask();

        Assert.False(reply.Success);
        Assert.Equal(0, server.RequestCount);
        // The refusal has to leave a trace in the log, and Dispose then checks that this trace
        // does not quote the token.
        Assert.NotEmpty(logged.Lines);
    }

    [Fact]
    public void A_purchase_is_stamped_with_the_server_time()
    {
        server.Configure(dataDir);
        var master = new SceneObject("Properties").AddComponent<DataMaster>();
        bool? stored = null;

        master.SavePurchaseTime("Villa", ok => stored = ok);
        LoopbackTimeServer.RunUntil(current, () => stored != null);

        Assert.True(stored);
        Assert.Equal("Villa", master.propertyName);
        // The stamp is the local time packed to a number and stored as culture-invariant text, so
        // the expected value goes through the same two conversions.
        var expected = PackedDateTime.Pack(DataMaster.UnixTimeStampToDateTime(Jan2026)).ToString(CultureInfo.InvariantCulture);
        // Reads the prefs from dataDir rather than through BaseProfile, which shows the stored
        // form: the property name behind the prefix v1_3_, with the value wrapped by Tagged.
        Assert.Equal(Tagged(expected), PrefsOnDisk(dataDir)["v1_3_Villa"]);
        Assert.Equal(new[] { "Villa" }, BaseProfile.ResolveArray<string>(DataMaster.key_array));
    }

    [Fact]
    public void Stamping_twice_keeps_one_name_and_the_newer_stamp()
    {
        server.Configure(dataDir);
        // The argument n counts requests from zero, so the first purchase gets Jan2026 and the
        // second a time 60,000 ms, one minute, later.
        server.Reply = n => (200, "{\"code\":200,\"message\":" + (Jan2026 + n * 60_000) + "}", 0);
        var master = new SceneObject("Properties").AddComponent<DataMaster>();
        int done = 0;

        master.SavePurchaseTime("Villa", _ => done++);
        // Waiting for the first stamp before asking again fixes the order, so the later time must
        // be the one that remains.
        LoopbackTimeServer.RunUntil(current, () => done == 1);
        master.SavePurchaseTime("Villa", _ => done++);
        LoopbackTimeServer.RunUntil(current, () => done == 2);

        Assert.Equal(new[] { "Villa" }, BaseProfile.ResolveArray<string>(DataMaster.key_array));
        var expected = PackedDateTime.Pack(DataMaster.UnixTimeStampToDateTime(Jan2026 + 60_000)).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, BaseProfile.ResolveValue("Villa", ""));
    }

    [Fact]
    public void Two_purchases_before_the_first_reply_each_get_their_own_stamp()
    {
        server.Configure(dataDir);
        // The first reply is slow, so both requests are in flight together and answer in reverse order.
        server.Reply = n => (200, "{\"code\":200,\"message\":" + (Jan2026 + n * 3_600_000) + "}", n == 0 ? 400 : 0);
        var master = new SceneObject("Properties").AddComponent<DataMaster>();
        int done = 0;

        master.SavePurchaseTime("Villa", _ => done++);
        master.SavePurchaseTime("Yacht", _ => done++);
        LoopbackTimeServer.RunUntil(current, () => done == 2);

        // Which purchase reaches the server first is not fixed, so the test can't tie a stamp to a
        // name. It sorts both sides and asks that the two times, one hour apart, both occur. A
        // stamp lost or written twice under two names would break the equality.
        string Stamp(long ms) => PackedDateTime.Pack(DataMaster.UnixTimeStampToDateTime(ms)).ToString(CultureInfo.InvariantCulture);
        var stamps = new[] { BaseProfile.ResolveValue("Villa", ""), BaseProfile.ResolveValue("Yacht", "") };
        Assert.Equal(new[] { Stamp(Jan2026), Stamp(Jan2026 + 3_600_000) }.Order(), stamps.Order());
        Assert.Equal(new[] { "Villa", "Yacht" }, BaseProfile.ResolveArray<string>(DataMaster.key_array)!.Order());
    }

    /// <summary>
    /// The rows fail at different stages: the HTTP status, an implausible time and a missing time.
    /// The outcome must be the same for all: callback with false, no key for the name, no name list
    /// at all (null, not an empty array) and a warning that names the property.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"code\":500,\"message\":1767225600000}")]
    [InlineData(200, "{\"code\":0,\"message\":0}")]
    [InlineData(200, "{\"code\":0}")]
    public void A_failed_reply_stamps_nothing_and_reports_failure(int status, string body)
    {
        server.Configure(dataDir);
        server.Reply = _ => (status, body, 0);
        var master = new SceneObject("Properties").AddComponent<DataMaster>();
        bool? stored = null;

        master.SavePurchaseTime("Villa", ok => stored = ok);
        LoopbackTimeServer.RunUntil(current, () => stored != null);

        Assert.False(stored);
        Assert.False(BaseProfile.HasKey("Villa"));
        Assert.Null(BaseProfile.ResolveArray<string>(DataMaster.key_array));
        Assert.True(logged.Has(LogLevel.Warning, "'Villa' not stamped"));
    }

    [Fact]
    public void The_server_clock_runs_on_wall_time_and_gives_the_balance_of_a_period()
    {
        server.Configure(dataDir);
        var clock = new SceneObject("Clock").AddComponent<DateMaster>();
        // The stamp lies 30 minutes before the time the server will report, so the expected
        // difference is known exactly.
        var stamp = DataMaster.UnixTimeStampToDateTime(Jan2026 - 30 * 60_000);
        BaseProfile.StoreValue(PackedDateTime.Pack(stamp).ToString(CultureInfo.InvariantCulture), "Villa");

        Assert.Null(clock.GetBalance("Villa", "01:00:00"));   // no server time yet: no balance known
        bool? set = null;
        clock.GetTimeNow(ok => set = ok);
        LoopbackTimeServer.RunUntil(current, () => set != null);

        Assert.True(set);
        // Balance is the period minus the time since the stamp: 1 h - 30 min = 30 min, and
        // "0.02:00:00", written as days.hours:minutes:seconds, gives 2 h - 30 min = 1 h 30 min.
        // The comparison is exact, so no further frames may run before it, as they would move the
        // clock on.
        Assert.Equal(TimeSpan.FromMinutes(30), clock.GetDifferenceTime("Villa"));
        Assert.Equal(TimeSpan.FromMinutes(30), clock.GetBalance("Villa", "01:00:00"));
        Assert.Equal(TimeSpan.FromHours(1).Add(TimeSpan.FromMinutes(30)), clock.GetBalance("Villa", "0.02:00:00"));

        // Stopping game time proves that the clock does not depend on the time scale. It is set 90
        // minutes ahead less the length of 60 frames, and those frames make up the rest: 30 + 90 =
        // 120 minutes, or 7,200,000 ms, give or take 1 ms for rounding.
        Time.TimeScale = 0;
        clock.DateTimeNow = clock.DateTimeNow!.Value.AddMinutes(90) - TimeSpan.FromSeconds(current.FrameDelta * 60);
        current.RunFrames(60);                                  // one second of frames, with game time stopped
        Assert.InRange(clock.GetDifferenceTime("Villa")!.Value.TotalMilliseconds, 2 * 3_600_000 - 1, 2 * 3_600_000 + 1);
        // With two hours gone the one-hour period is overdrawn, and the balance stops at zero
        // instead of turning negative.
        Assert.Equal(TimeSpan.Zero, clock.GetBalance("Villa", "01:00:00"));
    }

    [Fact]
    public void A_clock_at_the_end_of_the_calendar_is_dropped_once_instead_of_failing_every_frame()
    {
        var clock = new SceneObject("Clock").AddComponent<DateMaster>();
        // One millisecond before the largest DateTime, so adding a frame's time would leave the
        // range. The clock must then become null with one error line; five frames show that the
        // error is not repeated.
        clock.DateTimeNow = DateTime.MaxValue.AddMilliseconds(-1);

        current.RunFrames(5);

        Assert.Null(clock.DateTimeNow);
        Assert.Single(logged.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("end of the calendar"));
        Assert.DoesNotContain(logged.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Exception"));
    }

    [Fact]
    public void A_property_never_stamped_has_no_difference_and_its_key_holds_empty_text()
    {
        var clock = new SceneObject("Clock").AddComponent<DateMaster>();
        clock.DateTimeNow = GameClock.Now;

        Assert.Null(clock.GetDifferenceTime("Boat"));
        Assert.Null(clock.GetBalance("Boat", "01:00:00"));
        // Nothing was stored for "Boat" here, so the entry comes from the queries themselves:
        // asking for an unstamped property writes its key.
        Assert.Equal(Tagged(""), Prefs.GetString("v1_3_Boat"));
    }

    [Fact]
    public void A_damaged_stamp_or_period_gives_no_balance()
    {
        var clock = new SceneObject("Clock").AddComponent<DateMaster>();
        clock.DateTimeNow = GameClock.Now;
        BaseProfile.StoreValue("yesterday", "Villa");
        BaseProfile.StoreValue(PackedDateTime.Pack(GameClock.Now).ToString(CultureInfo.InvariantCulture), "Yacht");

        Assert.Null(clock.GetBalance("Villa", "01:00:00"));
        Assert.Null(clock.GetBalance("Yacht", "an hour"));
        // The same stamp with a valid period gives the full hour, since stamp and clock both hold
        // GameClock.Now. The null above is therefore due to the period text alone.
        Assert.Equal(TimeSpan.FromHours(1), clock.GetBalance("Yacht", "01:00:00"));
    }

    [Fact]
    public void Unix_milliseconds_convert_to_local_time()
    {
        var epoch = DataMaster.UnixTimeStampToDateTime(0);
        Assert.Equal(DateTimeKind.Local, epoch.Kind);
        // Comparing in UTC keeps the test independent of the machine's time zone, while the Kind
        // check shows that the value itself is local.
        Assert.Equal(DateTime.UnixEpoch, epoch.ToUniversalTime());
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), DataMaster.UnixTimeStampToDateTime(Jan2026).ToUniversalTime());
    }

    [Fact]
    public void Deleting_all_properties_removes_their_stamps_and_the_name_list()
    {
        // Deletion follows the name list and not the stored keys. "Villa" has a value but is in no
        // list yet, so the first call must leave it alone.
        BaseProfile.StoreValue("kept", "Villa");
        DataMaster.DeleteAllPropertys();   // none stamped: nothing happens
        Assert.Equal("kept", BaseProfile.ResolveValue("Villa", ""));

        BaseProfile.StoreValue("1", "Villa");
        BaseProfile.StoreValue("2", "Yacht");
        BaseProfile.StoreArray(new[] { "Villa", "Yacht" }, DataMaster.key_array);

        DataMaster.DeleteAllPropertys();

        Assert.False(BaseProfile.HasKey("Villa") || BaseProfile.HasKey("Yacht"));
        Assert.Null(BaseProfile.ResolveArray<string>(DataMaster.key_array));
    }

    [Fact]
    public void The_stamped_names_are_loaded_when_the_master_is_made()
    {
        // The list has to be stored before AddComponent, because the master reads it while it is
        // being created.
        BaseProfile.StoreArray(new[] { "Villa", "Yacht" }, DataMaster.key_array);
        var master = new SceneObject("Properties").AddComponent<DataMaster>();
        Assert.Equal(new[] { "Villa", "Yacht" }, master.listOfProperty);
        Assert.Same(master, DataMaster.Instance);
    }
}
