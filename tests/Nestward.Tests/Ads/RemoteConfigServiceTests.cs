/*
 * Checks the ordinary course of a remote configuration fetch: a good answer, a fall back to the
 * cache, unusable URLs, malformed bodies and a timeout. Each test sets the body, status or delay
 * of the local server and then calls Fetch, which builds a new engine and service every time. Two
 * calls within a test therefore share only the server and the cache folder on disk.
 */
using Nestward.Platform.Core;
using Nestward.Platform.Services.RemoteConfig;
using Nestward.Tests.Support;

namespace Nestward.Tests.Ads;

/// <summary>The remote configuration against a real HTTP server on 127.0.0.1.</summary>
[Collection(Serial.Name)]
public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly LocalHttpServer server = new();
    /// <summary>
    /// Only a name at this point: no test creates the folder, so the service has to do it when it
    /// saves an answer. Dispose checks that it exists because a run that saves nothing may leave
    /// none.
    /// </summary>
    private readonly string cache = Path.Combine(Path.GetTempPath(), "nestward-remote-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        server.Dispose();
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
    }

    /// <summary>
    /// The timeout defaults to 5 seconds, well under the 15 second wait below, so a slow server
    /// ends in the service's own timeout and not in the "no answer" exception.
    /// </summary>
    private (RemoteConfigResponse response, RemoteConfigService service) Fetch(string? url, TimeSpan? timeout = null)
    {
        var engine = new Engine();
        var service = engine.AddSystem(new RemoteConfigService(new RemoteConfigSettings
        {
            Url = url,
            CacheFolder = cache,
            Timeout = timeout ?? TimeSpan.FromSeconds(5),
            Ints = { ["showAdAfterNReloads"] = new RemoteIntRange(int.MinValue, 1000) },
        }));
        RemoteConfigResponse? got = null;
        service.FetchCompleted += r => got = r;
        service.FetchConfigs(new { }, new { });
        service.FetchConfigs(new { }, new { }); // once per run
        service.WaitForFetch(TimeSpan.FromSeconds(15));
        return (got ?? throw new InvalidOperationException("no answer"), service);
    }

    [Fact]
    public void A_good_answer_is_remote_and_cached_and_a_later_failed_fetch_uses_the_cache()
    {
        server.Body = "{\"showAdAfterNReloads\": 12, \"other\": \"x\"}";
        var (first, service) = Fetch(server.Url);
        Assert.Equal(ConfigOrigin.Remote, first.Origin);
        Assert.Equal(12, service.GetInt("showAdAfterNReloads", 20));
        Assert.Equal(20, service.GetInt("other", 20));   // not a number
        Assert.Equal(20, service.GetInt("missing", 20));
        // Fetch calls FetchConfigs twice, so a count of one shows that the second call sent
        // nothing.
        Assert.Equal(1, server.Requests);

        // The second service starts with nothing in memory and is answered with an error, so its
        // 12 can only have come from the file saved by the first.
        server.Status = 500;
        var (second, again) = Fetch(server.Url);
        Assert.Equal(ConfigOrigin.Cached, second.Origin);
        Assert.Contains("500", second.Status);
        Assert.Equal(12, again.GetInt("showAdAfterNReloads", 20));
    }

    [Theory]
    [InlineData(null, "no remote configuration URL")]
    [InlineData("file:///etc/passwd", "not an absolute http or https URL")]
    [InlineData("relative/path", "not an absolute http or https URL")]
    public void Without_a_usable_url_nothing_is_fetched_and_the_defaults_hold(string? url, string status)
    {
        using var log = Log.Capture();
        var (r, service) = Fetch(url);
        Assert.Equal(ConfigOrigin.Default, r.Origin);
        Assert.Contains(status, r.Status);
        Assert.Equal(20, service.GetInt("showAdAfterNReloads", 20));
        // The server is running and counts requests, so zero shows that the URL was turned down
        // before any connection.
        Assert.Equal(0, server.Requests);
        Assert.Contains(log.Texts, t => t.Contains(status));
    }

    /// <summary>
    /// The rows fail at successive stages: text that does not parse, valid JSON whose root is an
    /// array, and an object whose number is beyond int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("{not json", "not a configuration")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"showAdAfterNReloads\": 99999999999}", "must be a whole number")]
    public void Malformed_answers_are_refused_with_a_clear_line_and_change_nothing(string body, string status)
    {
        server.Body = body;
        using var log = Log.Capture();
        var (r, service) = Fetch(server.Url);
        Assert.Contains(status, r.Status);
        Assert.Equal(20, service.GetInt("showAdAfterNReloads", 20));
        Assert.Contains(log.Texts, t => t.Contains("remote configuration") && t.Contains(status));
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_the_defaults()
    {
        // The server waits ten times as long as the 300 ms allowed. No cache has been saved in
        // this test, so the defaults are all that is left.
        server.Delay = TimeSpan.FromSeconds(3);
        var (r, service) = Fetch(server.Url, TimeSpan.FromMilliseconds(300));
        Assert.Equal(ConfigOrigin.Default, r.Origin);
        Assert.Contains("no answer within", r.Status);
        Assert.Equal(20, service.GetInt("showAdAfterNReloads", 20));
    }
}
