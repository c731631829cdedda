using System.Text.Json;
using Nestward.Platform.Core;
using Nestward.Platform.Storage;

namespace Nestward.Platform.Services.RemoteConfig;

/// <summary>
/// Fetches a small JSON object of settings over HTTP(S), at most once per run, in the background
/// with a timeout, and answers on the engine's main thread through <see cref="FetchCompleted"/>.
/// The last good answer is kept in the cache folder; when a fetch fails the cached values are used
/// (origin cached), and with no cache every read gives its default (origin default).
/// Nothing from the network is trusted: the answer is read as a stream and reading stops at
/// <see cref="RemoteConfigSettings.MaxResponseBytes"/>; redirects are followed only to the same
/// scheme and host, at most <see cref="RemoteConfigSettings.MaxRedirects"/>; the document must be
/// one JSON object in valid UTF-8 whose declared settings all have their type and range. Any
/// failure is one warning and leaves the last good values in place.
/// </summary>
public sealed class RemoteConfigService : EngineSystem
{
    private readonly RemoteConfigSettings settings;
    private readonly HttpMessageHandler? handler;
    private Dictionary<string, int> values = new(StringComparer.Ordinal);
    private Task<Outcome>? pending;

    private sealed record Outcome(ConfigOrigin Origin, string Status, Dictionary<string, int>? Values);

    public RemoteConfigService(RemoteConfigSettings settings, HttpMessageHandler? handler = null)
    {
        this.settings = settings;
        this.handler = handler;
    }

    /// <summary>Raised once per fetch, during a frame, with the origin and status of the answer.</summary>
    public event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>Where and how to fetch; a host may change it until the fetch starts.</summary>
    public RemoteConfigSettings Settings => settings;
    public bool FetchStarted { get; private set; }
    public RemoteConfigResponse? LastResponse { get; private set; }

    /// <summary>
    /// Starts the run's one fetch. The attribute records are sent as the request's JSON body
    /// fields "user" and "app". A second call does nothing.
    /// </summary>
    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes)
    {
        if (FetchStarted) return;
        FetchStarted = true;
        var body = JsonSerializer.Serialize(new Dictionary<string, object?> { ["user"] = userAttributes, ["app"] = appAttributes });
        pending = Task.Run(() => FetchOrExplain(body));
    }

    /// <summary>The declared integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Waits (tests and tools) until the fetch has answered and its callback has run.</summary>
    public void WaitForFetch(TimeSpan limit)
    {
        pending?.Wait(limit);
        Deliver();
    }

    protected internal override void PollInput() => Deliver();

    private void Deliver()
    {
        if (pending == null || !pending.IsCompleted) return;
        var outcome = pending.Result;
        pending = null;
        if (outcome.Values != null) values = outcome.Values;
        LastResponse = new RemoteConfigResponse(outcome.Origin, outcome.Status);
        // No URL is the normal case (none is set by default): worth a line in the log, not a warning.
        var line = $"remote configuration: {outcome.Status} (using {outcome.Origin.ToString().ToLowerInvariant()} values)";
        if (outcome.Status == "ok" || (string.IsNullOrWhiteSpace(settings.Url) && outcome.Status == NoUrl)) Log.Info(line);
        else Log.Warning(line);
        FetchCompleted?.Invoke(LastResponse);
    }

    private const string NoUrl = "no remote configuration URL is set";

    // The fetch runs on the thread pool and is delivered on the main thread: whatever goes wrong in
    // it becomes a status, never an exception there.
    private async Task<Outcome> FetchOrExplain(string body)
    {
        string status;
        try
        {
            var (fetched, why) = await Fetch(body).ConfigureAwait(false);
            if (fetched != null) return new Outcome(ConfigOrigin.Remote, "ok", fetched);
            status = why;
        }
        catch (OperationCanceledException) { status = $"no answer within {settings.Timeout.TotalSeconds:0.#} s"; }
        catch (Exception ex) { status = $"the fetch failed: {ex.Message}"; }
        var (cached, cacheProblem) = LoadCache();
        if (cacheProblem != null && status != NoUrl) status += "; " + cacheProblem;
        else if (cacheProblem != null) status = cacheProblem;
        return cached != null ? new Outcome(ConfigOrigin.Cached, status, cached) : new Outcome(ConfigOrigin.Default, status, null);
    }

    private async Task<(Dictionary<string, int>? values, string why)> Fetch(string body)
    {
        var url = settings.Url;
        if (string.IsNullOrWhiteSpace(url)) return (null, NoUrl);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (null, $"the remote configuration URL '{url}' is not an absolute http or https URL");
        using var client = handler == null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
            : new HttpClient(handler, disposeHandler: false);
        // The one limit covers the headers and the body: a server that trickles is cut off too.
        client.Timeout = Timeout.InfiniteTimeSpan;
        using var limit = new CancellationTokenSource(settings.Timeout);
        var origin = uri;
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri)
            {
                Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
            };
            // Only the headers are read here; the body is streamed below, within its bound.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is >= 300 and < 400)
            {
                var location = response.Headers.Location;
                if (location == null) return (null, $"the server answered {code} without a Location");
                if (!location.IsAbsoluteUri) location = new Uri(uri, location);
                if (location.Scheme != origin.Scheme || !string.Equals(location.Host, origin.Host, StringComparison.OrdinalIgnoreCase) || location.Port != origin.Port)
                    return (null, $"the server redirected to {location.GetLeftPart(UriPartial.Authority)}, another place than {origin.GetLeftPart(UriPartial.Authority)}");
                if (redirects == RemoteConfigSettings.MaxRedirects) return (null, $"the server redirected more than {RemoteConfigSettings.MaxRedirects} times");
                uri = location;
                continue;
            }
            if (!response.IsSuccessStatusCode) return (null, $"the server answered {code}");
            // The client reads past a length it cannot parse as if there were none; that answer is broken.
            if (response.Content.Headers.ContentLength == null && response.Content.Headers.NonValidated.TryGetValues("Content-Length", out var length))
                return (null, $"the answer's Content-Length '{Truncated(length.ToString())}' is not a length");
            var bytes = await ReadBounded(response, limit.Token).ConfigureAwait(false);
            if (bytes == null) return (null, $"the answer is larger than {RemoteConfigSettings.MaxResponseBytes} bytes");
            if (!Parse(bytes, settings.Ints, out var parsed, out var why)) return (null, $"the answer is not a configuration: {why}");
            SaveCache(bytes);
            return (parsed, "ok");
        }
    }

    /// <summary>The body, or null once it passes the bound; never more than the bound and one chunk is held.</summary>
    private static async Task<byte[]?> ReadBounded(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength is > RemoteConfigSettings.MaxResponseBytes) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[RemoteConfigSettings.MaxResponseBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0) total += n;
        return total > RemoteConfigSettings.MaxResponseBytes ? null : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Reads a document into the declared settings. False, with the reason, unless it is valid
    /// UTF-8, one JSON object, and every declared setting in it is a whole number within its range.
    /// </summary>
    internal static bool Parse(ReadOnlySpan<byte> bytes, IReadOnlyDictionary<string, RemoteIntRange> declared, out Dictionary<string, int> parsed, out string why)
    {
        parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        // Checked first: names and strings are decoded lazily, after the document has parsed.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) { why = "it is not valid UTF-8"; return false; }
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "the document is not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!declared.TryGetValue(p.Name, out var range)) continue;
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var value) || !range.Contains(value))
                {
                    why = $"'{p.Name}' must be a whole number from {range.Min} to {range.Max}, not {Shown(p.Value)}";
                    return false;
                }
                parsed[p.Name] = value;
            }
            why = "";
            return true;
        }
        catch (JsonException ex) { why = ex.Message; return false; }
    }

    private static string Shown(JsonElement value) => Truncated(value.GetRawText());

    private static string Truncated(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private string? CachePath => settings.CacheFolder == null ? null : Path.Combine(settings.CacheFolder, RemoteConfigSettings.CacheFileName);

    private void SaveCache(byte[] bytes)
    {
        var path = CachePath;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(settings.CacheFolder!);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote configuration: the answer could not be cached in {path}: {ex.Message}");
        }
    }

    /// <summary>The cached values, or null with the reason when there is a cache file that cannot be used (null, null: no cache).</summary>
    internal (Dictionary<string, int>? values, string? problem) LoadCache()
    {
        var path = CachePath;
        if (path == null) return (null, null);
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, RemoteConfigSettings.MaxResponseBytes); }
        catch (FileNotFoundException) { return (null, null); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (null, $"the cached answer cannot be read: {ex.Message}");
        }
        return Parse(bytes, settings.Ints, out var parsed, out var why) ? (parsed, null) : (null, $"the cached answer {path} is not a configuration: {why}");
    }
}
