/*
 * Drives RemoteConfigService with hand-framed HTTP answers and prepared cache files, and checks
 * four outcomes together: the origin reported, the value read back, the cache file left on disk
 * and the warnings logged. Each test puts a file at CacheFile first if it needs one, then sets
 * server.Answer, and only then calls Fetch, which runs one complete fetch on a fresh engine and
 * hands back response, service and log lines. Serving turns a row of Answers into the handler that
 * writes the raw bytes. The server and the cache folder are shared by the steps of one test and
 * removed in Dispose.
 */
using System.Text;
using Nestward.Platform.Core;
using Nestward.Platform.Services.RemoteConfig;
using Nestward.Tests.Support;

namespace Nestward.Tests.Ads;

/// <summary>
/// The remote configuration against a server that answers what no good one would, and against a
/// damaged cache: every case is one warning, no exception, and the last good values stay in use.
/// </summary>
[Collection(Serial.Name)]
public sealed class RemoteConfigHostileAnswerTests : IDisposable
{
    private const string Key = "showAdAfterNReloads";
    /// <summary>
    /// Three numbers tell the sources apart: 12 comes from this cache, 7 from an accepted answer,
    /// and 20 is the fallback the tests pass to GetInt.
    /// </summary>
    private const string GoodCache = "{\"showAdAfterNReloads\": 12}";
    /// <summary>A good answer, sent with framing that must still refuse it.</summary>
    private const string Better = "{\"showAdAfterNReloads\": 7}";
    private readonly RawHttpServer server = new();
    /// <summary>
    /// The folder is created here, not just named, because the tests write CacheFile into it before
    /// any service exists.
    /// </summary>
    private readonly string cache = Directory.CreateTempSubdirectory("nestward-remote-").FullName;
    private string CacheFile => Path.Combine(cache, RemoteConfigSettings.CacheFileName);

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(cache, true);
    }

    /// <summary>
    /// Runs one fetch to its end. The log capture opens before the service is built, so warnings
    /// from construction count as well, and the lines are copied out before the capture is disposed
    /// on return.
    /// </summary>
    private (RemoteConfigResponse response, RemoteConfigService service, LogLine[] lines) Fetch(string? url)
    {
        using var log = Log.Capture();
        var service = new Engine().AddSystem(new RemoteConfigService(new RemoteConfigSettings
        {
            Url = url,
            CacheFolder = cache,
            Ints = { [Key] = new RemoteIntRange(0, 1000) },
        }));
        RemoteConfigResponse? got = null;
        // Subscribed before FetchConfigs, so a completion raised during that call is caught too.
        // If none has arrived when the wait returns, the method throws instead of handing back a
        // null response.
        service.FetchCompleted += r => got = r;
        service.FetchConfigs(new { }, new { });
        service.WaitForFetch(TimeSpan.FromSeconds(15));
        return (got ?? throw new InvalidOperationException("no answer"), service, log.Lines.ToArray());
    }

    private static byte[] Json(string body) => RawHttpServer.Response("200 OK", body, "Content-Type: application/json");

    /// <summary>
    /// The first column is either a case name that Serving recognises or a literal JSON body, which
    /// falls through to its default arm. The second is a fragment expected in both the response
    /// status and the warning. The numbers sit just past a limit: 1001 against the range's 1000,
    /// and 2147483648 against int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "bad utf-8 key", "not valid UTF-8" },
        { "{\"showAdAfterNReloads\": \"3\"}", "must be a whole number from 0 to 1000, not \"3\"" },
        { "{\"showAdAfterNReloads\": \"NaN\"}", "not \"NaN\"" },
        { "{\"showAdAfterNReloads\": 1e400}", "not 1e400" },
        { "{\"showAdAfterNReloads\": 2147483648}", "not 2147483648" },
        { "{\"showAdAfterNReloads\": 3.5}", "not 3.5" },
        { "{\"showAdAfterNReloads\": 1001}", "not 1001" },
        { "{\"showAdAfterNReloads\": null}", "not null" },
        { "negative length", "Content-Length '-5' is not a length" },
        { "redirect to a file", "redirected to file://" },
        { "redirect to another host", "redirected to http://localhost:" },
        { "redirect to another scheme", "redirected to https://127.0.0.1:" },
        { "four redirects", "redirected more than 3 times" },
        { "oversized, no length", "larger than 65536 bytes" },
        { "oversized, long length", "larger than 65536 bytes" },
        { "server error", "the server answered 503" },
    };

    /// <summary>
    /// Builds the handler for one row. For the bad key, é encodes as C3 A9, and C3 is swapped for
    /// FF, a byte that cannot occur in UTF-8. For the redirects, the target is the length of the
    /// requested path, so "/" leads to "/1", then to "/2", which leads to itself: the chain has no
    /// end and only the client's limit stops it.
    /// </summary>
    private Func<string, Stream, Task> Serving(string answer) => answer switch
    {
        "bad utf-8 key" => (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("200 OK", Encoding.UTF8.GetBytes("{\"show\u00e9\": 1}").Select(b => b == 0xC3 ? (byte)0xFF : b).ToArray())),
        "negative length" => (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("200 OK", Better, "Content-Length: -5")),
        "redirect to a file" => (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("302 Found", "", "Location: file:///etc/passwd")),
        "redirect to another host" => (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("302 Found", "", $"Location: http://localhost:{server.Port}/")),
        "redirect to another scheme" => (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("301 Moved Permanently", "", $"Location: https://127.0.0.1:{server.Port}/")),
        "four redirects" => (path, s) => RawHttpServer.Write(s, RawHttpServer.Response("307 Temporary Redirect", "", $"Location: /{path.Length}")),
        // The body is endless; the reader must stop at its bound, not wait for the end.
        "oversized, no length" => async (_, s) =>
        {
            // Without a Content-Length the body lasts until the connection closes, so the client
            // cannot know its size in advance.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n{\"a\": \""));
            // With 7 bytes of JSON already sent, the fourth chunk brings the body to 7 + 4 × 16384
            // = 65543 bytes, past the 65536 limit. The loop has no exit of its own; it ends when a
            // write fails.
            var chunk = new byte[16 * 1024];
            Array.Fill(chunk, (byte)'x');
            while (true) await s.WriteAsync(chunk);
        },
        "oversized, long length" => (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("200 OK", Better, "Content-Length: 1073741824")),
        "server error" => (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("503 Service Unavailable", "")),
        _ => (_, s) => RawHttpServer.Write(s, Json(answer)),
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_refused_answer_is_one_warning_and_the_cached_values_stay_in_use(string answer, string status)
    {
        File.WriteAllText(CacheFile, GoodCache);
        server.Answer = Serving(answer);
        var (r, service, lines) = Fetch(server.Url);
        Assert.Equal(ConfigOrigin.Cached, r.Origin);
        Assert.Contains(status, r.Status);
        Assert.Equal(12, service.GetInt(Key, 20));
        // Compares the whole file, so a refused answer that reached the disk would fail here even
        // if the value in memory were right.
        Assert.Equal(GoodCache, File.ReadAllText(CacheFile));
        var warning = Assert.Single(lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(status, warning.Text);
    }

    [Fact]
    public void Redirects_within_the_host_are_followed_up_to_three_and_a_good_answer_replaces_the_cache()
    {
        File.WriteAllText(CacheFile, GoodCache);
        // Each redirect adds one character: "/" to "/x" to "/xx" to "/xxx". That last path is 4
        // long and gets the good answer, after exactly three redirects.
        server.Answer = (path, s) => RawHttpServer.Write(s, path.Length < 4
            ? RawHttpServer.Response("302 Found", "", $"Location: {path}x")
            : Json("{\"showAdAfterNReloads\": 7, \"unknown\": \"ignored\"}"));
        var (r, service, lines) = Fetch(server.Url);
        Assert.Equal(ConfigOrigin.Remote, r.Origin);
        Assert.Equal(7, service.GetInt(Key, 20));
        // This key is not among the Ints given in Fetch, so the caller's fallback comes back, and
        // the last assertion shows that it raises no warning.
        Assert.Equal(20, service.GetInt("unknown", 20));
        Assert.Contains("7", File.ReadAllText(CacheFile));
        Assert.DoesNotContain(lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "not valid UTF-8")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'s', (byte)'h', (byte)'o', (byte)'w', (byte)'A', (byte)'d', (byte)'A', (byte)'f', (byte)'t', (byte)'e', (byte)'r', (byte)'N', (byte)'R', (byte)'e', (byte)'l', (byte)'o', (byte)'a', (byte)'d', (byte)'s', (byte)'"', (byte)':', (byte)'"', (byte)'3', (byte)'"', (byte)'}' }, "not \"3\"")]
    [InlineData(new byte[0], "not a configuration")]
    public void A_damaged_cache_is_one_warning_naming_it_and_the_defaults_hold(byte[] cached, string problem)
    {
        File.WriteAllBytes(CacheFile, cached);
        // Both passes end at the cache, one because there is no URL, the other through a 404. They
        // read the same file, so the first must leave it in place for the second to report the
        // same problem.
        foreach (var url in new[] { null, server.Url + "missing" })
        {
            server.Answer = (_, s) => RawHttpServer.Write(s, RawHttpServer.Response("404 Not Found", ""));
            var (r, service, lines) = Fetch(url);
            Assert.Equal(ConfigOrigin.Default, r.Origin);
            Assert.Equal(20, service.GetInt(Key, 20));
            var warning = Assert.Single(lines, l => l.Level >= LogLevel.Warning);
            Assert.Contains(problem, warning.Text);
            Assert.Contains(CacheFile, warning.Text);
        }
    }

    [Fact]
    public void A_cache_that_is_a_fifo_is_refused_without_waiting_for_a_writer()
    {
        // Opening a fifo for reading normally blocks until something opens it for writing, and
        // nothing here does. The file type therefore has to be checked without such an open.
        Nestward.Tests.Storage.Hostile.Make(CacheFile, "fifo");
        var (r, _, lines) = Fetch(null);
        Assert.Equal(ConfigOrigin.Default, r.Origin);
        Assert.Contains("not a regular file", Assert.Single(lines, l => l.Level >= LogLevel.Warning).Text);
    }
}
