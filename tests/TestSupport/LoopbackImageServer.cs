/*
 * Serves canned HTTP answers from inside the test process. The constructor picks a port, starts
 * the listener and prepares the PNG before it launches the accept loop, so no request is answered
 * without its data. The loop hands each request to its own task, and disposal ends both the loop
 * and a delayed answer.
 */
using System.Net;
using System.Net.Sockets;
using Engine;

namespace TestSupport;

/// <summary>
/// A web server on the loopback address for download tests: "/tiny.png" is a 2 × 2 PNG, "/text"
/// is not an image, "/slow.png" answers after a second, "/huge.png" is large, "/streamed.png" is
/// large and sent without a length, anything
/// else is a 404.
/// </summary>
public sealed class LoopbackImageServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackImageServer()
    {
        // A free port: ask the system for one, then let the listener take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 is replaced by a real number only once the probe has started, and the probe must
        // stop before the listener can bind that port.
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        Tiny = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        Tiny.SetPixels32(new Color32[] { new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(10, 20, 30, 40) });
        TinyPng = Tiny.EncodeToPNG();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public Texture2D Tiny { get; }

    public byte[] TinyPng { get; }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener makes this pending wait throw, which is how the loop
                // normally ends; the token alone would not wake it.
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so the one-second answer does not hold up other requests.
            _ = Task.Run(() => Answer(context));
        }
    }

    /// <summary>
    /// Nothing awaits this task, so a client that hangs up or a server being disposed ends the
    /// answer quietly in the catch.
    /// </summary>
    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url?.AbsolutePath)
            {
                case "/tiny.png":
                    await Send(response, TinyPng, "image/png");
                    break;
                case "/text":
                    await Send(response, "hello"u8.ToArray(), "text/plain");
                    break;
                case "/slow.png":
                    await Task.Delay(1000, stop.Token);
                    await Send(response, TinyPng, "image/png");
                    break;
                case "/huge.png":
                    // 64 × 1024 = 65,536 zero bytes: only the content type claims a PNG.
                    await Send(response, new byte[64 * 1024], "image/png");
                    break;
                case "/streamed.png":
                    // Chunked sending omits the length header, so a client learns the size only by
                    // counting: 16 × 4096 = 65,536 bytes, as many as "/huge.png".
                    response.SendChunked = true;
                    for (int i = 0; i < 16; i++) await response.OutputStream.WriteAsync(new byte[4096]);
                    response.Close();
                    break;
                default:
                    response.StatusCode = 404;
                    response.Close();
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
        {
        }
    }

    private static async Task Send(HttpListenerResponse response, byte[] body, string type)
    {
        response.ContentType = type;
        // Must be set before the first write, which sends the headers.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        // Cancels a waiting "/slow.png" delay; the close then releases the accept loop.
        stop.Cancel();
        listener.Close();
    }
}
