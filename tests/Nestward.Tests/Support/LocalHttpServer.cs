/*
 * Gives tests a real HTTP endpoint on the loopback address whose answer they can change while it
 * runs. The constructor finds a port, starts the listener and runs Serve in the background. Serve
 * hands each request to a task of its own, which reads Delay, Status and Body when it answers.
 * Dispose stops the listener, and that ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Nestward.Tests.Support;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for tests: answers every request with the current
/// <see cref="Status"/> and <see cref="Body"/> after <see cref="Delay"/>, and counts requests.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task loop;
    private int requests;

    public LocalHttpServer()
    {
        // Take a free port from the system, then listen on it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system choose, so the number is known only once the probe has started.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        loop = Task.Run(Serve);
    }

    public string Url { get; }
    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{}";
    public TimeSpan Delay { get; set; }
    public int Requests => Volatile.Read(ref requests);

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is how the loop ends.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the delay, so a request still waiting for its answer is included.
            Interlocked.Increment(ref requests);
            // Not awaited, so a delayed answer does not hold up the next request.
            _ = Task.Run(async () =>
            {
                try
                {
                    if (Delay > TimeSpan.Zero) await Task.Delay(Delay);
                    ctx.Response.StatusCode = Status;
                    var bytes = System.Text.Encoding.UTF8.GetBytes(Body);
                    ctx.Response.ContentType = "application/json";
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
