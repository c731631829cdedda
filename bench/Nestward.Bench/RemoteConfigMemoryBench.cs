using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nestward.Platform.Services.RemoteConfig;

namespace Nestward.Bench;

/// <summary>
/// Resident memory while the remote configuration fetches a 1 GB answer from a server on this
/// machine, beside a fetch of a small one: the answer is read as a stream and dropped at its bound,
/// so the two should differ by little. The server offers the gigabyte twice: once with its length
/// in the header, once without (the reader has to stop on its own).
/// </summary>
public static class RemoteConfigMemoryBench
{
    private const long Gigabyte = 1L << 30;

    [Bench("remote-config-memory", "peak resident memory during a fetch of a small remote answer and of a 1 GB one, with and without a length [MB]")]
    public static void Run(string[] args)
    {
        long size = args.Length > 0 ? long.Parse(args[0]) * 1024 * 1024 : Gigabyte;
        Fetch("small answer", 0, withLength: true); // warms up the HTTP stack before anything is compared
        var small = Fetch("small answer", 0, withLength: true);
        var longLength = Fetch($"{size >> 20} MB, with its length", size, withLength: true);
        var noLength = Fetch($"{size >> 20} MB, without a length", size, withLength: false);
        Console.WriteLine($"difference to the small answer: {Math.Max(longLength, noLength) - small:0.0} MB (goal: within 20 MB)");
    }

    private static double Fetch(string label, long bodyBytes, bool withLength)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        long sent = 0;
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var request = new byte[4096];
            _ = await stream.ReadAsync(request); // the request itself is not looked at
            var body = bodyBytes == 0 ? Encoding.ASCII.GetBytes("{\"showAdAfterNReloads\": 7}") : null;
            var head = $"HTTP/1.1 200 OK\r\nConnection: close\r\n{(withLength ? $"Content-Length: {body?.Length ?? bodyBytes}\r\n" : "")}\r\n";
            try
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                if (body != null) { await stream.WriteAsync(body); return; }
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)' ');
                chunk[0] = (byte)'[';
                for (; sent < bodyBytes; sent += chunk.Length) await stream.WriteAsync(chunk);
            }
            catch (IOException) { } // the reader hung up at its bound
        });

        var service = new RemoteConfigService(new RemoteConfigSettings { Url = $"http://127.0.0.1:{port}/", Timeout = TimeSpan.FromMinutes(2), Ints = { ["showAdAfterNReloads"] = new RemoteIntRange(0, 1000) } });
        GC.Collect();
        double peak = 0;
        using var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        service.FetchConfigs(0, 0);
        while (service.LastResponse == null)
        {
            process.Refresh();
            peak = Math.Max(peak, process.WorkingSet64 / 1048576.0);
            service.WaitForFetch(TimeSpan.FromMilliseconds(2));
        }
        process.Refresh();
        peak = Math.Max(peak, process.WorkingSet64 / 1048576.0);
        server.Wait(TimeSpan.FromSeconds(30));
        listener.Stop();
        Console.WriteLine($"{label,-28} {clock.Elapsed.TotalMilliseconds,8:0} ms  peak resident {peak,7:0.0} MB  server sent {sent >> 10} KiB  status: {service.LastResponse.Status}");
        return peak;
    }
}
