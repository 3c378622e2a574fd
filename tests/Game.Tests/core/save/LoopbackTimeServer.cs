/*
 * Answers HTTP requests on the loopback address so that time-fetching code can be tested against
 * chosen replies. The constructor binds a free port and starts the accept loop; Configure writes a
 * services.json that points at it. The loop numbers and records each request, and a separate task
 * sends what Reply returns for that number. Tests pump frames with RunUntil until the answer has
 * arrived, and Dispose stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Game.Tests.Core.Save;

/// <summary>A time server on 127.0.0.1 that answers with what the test sets and records what it was asked.</summary>
internal sealed class LoopbackTimeServer : IDisposable
{
    public const string Token = "0123456789abcdef0123456789abcdef01234567";

    private readonly HttpListener listener = new();
    private readonly Task loop;
    /// <summary>
    /// Filled by the accept loop on another thread, so lock the list itself when reading it while
    /// requests may still come in.
    /// </summary>
    public readonly List<(string Path, string? Token)> Requests = new();

    /// <summary>Status, body and delay of the reply to request number n (0-based).</summary>
    public Func<int, (int Status, string Body, int DelayMs)> Reply = _ => (200, "{\"code\":200,\"message\":1767225600000}", 0);

    /// <summary>The Content-Type header of every reply.</summary>
    public string ContentType = "application/json";

    public LoopbackTimeServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        // Started after listener.Start(), because Serve leaves at once when IsListening is false.
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Endpoint => $"http://127.0.0.1:{Port}/api/getTime_1_0";

    /// <summary>Writes services.json into the data folder pointing at this server.</summary>
    public void Configure(string dataDir, double timeoutSeconds = 5, string? endpoint = null, string token = Token) =>
        File.WriteAllText(Path.Combine(dataDir, "services.json"),
            $"{{\"serverTime\":{{\"endpoint\":\"{endpoint ?? Endpoint}\",\"authToken\":\"{token}\",\"timeoutSeconds\":{timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}}");

    public int RequestCount
    {
        get { lock (Requests) return Requests.Count; }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, which is the way out of the
            // loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            int n;
            lock (Requests)
            {
                n = Requests.Count;
                Requests.Add((context.Request.Url!.AbsolutePath, context.Request.Headers["Auth-Token"]));
            }
            // Not awaited, so a reply delayed by 5000 ms does not hold up the next request.
            _ = Task.Run(async () =>
            {
                var (status, body, delay) = Reply(n);
                // The client may have given up, or the listener may have closed, during the delay;
                // the failed write is then ignored.
                try
                {
                    if (delay > 0) await Task.Delay(delay);
                    context.Response.StatusCode = status;
                    // Codes 300 to 399 point away from this server, so following the redirect adds
                    // nothing to Requests.
                    if (status is >= 300 and < 400)
                        context.Response.RedirectLocation = "http://127.0.0.1:1/elsewhere";
                    var bytes = Encoding.UTF8.GetBytes(body);
                    context.Response.ContentType = ContentType;
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception) { }
            });
        }
    }

    /// <summary>Runs frames until the condition holds (the reply travels on other threads meanwhile).</summary>
    public static void RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The condition did not come true.");
            host.Frame();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(1000); } catch (AggregateException) { }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The probe is stopped before HttpListener binds the same
        // number, which its prefix needs spelled out.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
