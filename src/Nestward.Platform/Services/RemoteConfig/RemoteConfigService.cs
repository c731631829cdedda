using System.Text.Json;
using Nestward.Platform.Core;

namespace Nestward.Platform.Services.RemoteConfig;

/// <summary>
/// Fetches a small JSON object of settings over HTTP(S), at most once per run, in the background
/// with a timeout, and answers on the engine's main thread through <see cref="FetchCompleted"/>.
/// The last good answer is kept in the cache folder; when a fetch fails the cached values are used
/// (origin cached), and with no cache every read gives its default (origin default).
/// Values are only read, never run: the document must be one JSON object, and
/// <see cref="GetInt"/> takes only whole numbers that fit an int.
/// </summary>
public sealed class RemoteConfigService : EngineSystem
{
    private readonly RemoteConfigSettings settings;
    private readonly HttpMessageHandler? handler;
    private Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private Task<(ConfigOrigin, string, Dictionary<string, JsonElement>?)>? pending;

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
        pending = Task.Run(() => Fetch(body));
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a whole int.</summary>
    public int GetInt(string key, int defaultValue)
    {
        if (!values.TryGetValue(key, out var v) || v.ValueKind != JsonValueKind.Number) return defaultValue;
        return v.TryGetInt32(out var i) ? i : defaultValue;
    }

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
        var (origin, status, got) = pending.Result;
        pending = null;
        if (got != null) values = got;
        LastResponse = new RemoteConfigResponse(origin, status);
        // No URL is the normal case (none is set by default): worth a line in the log, not a warning.
        var line = $"remote configuration: {status} (using {origin.ToString().ToLowerInvariant()} values)";
        if (string.IsNullOrWhiteSpace(settings.Url)) Log.Info(line);
        else if (origin == ConfigOrigin.Default || status != "ok") Log.Warning(line);
        FetchCompleted?.Invoke(LastResponse);
    }

    private async Task<(ConfigOrigin, string, Dictionary<string, JsonElement>?)> Fetch(string body)
    {
        string status;
        var url = settings.Url;
        if (string.IsNullOrWhiteSpace(url)) status = "no remote configuration URL is set";
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            status = $"the remote configuration URL '{url}' is not an absolute http or https URL";
        else
        {
            try
            {
                using var client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
                client.Timeout = settings.Timeout;
                using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
                using var response = await client.PostAsync(uri, content).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) status = $"the server answered {(int)response.StatusCode}";
                else
                {
                    var bytes = await ReadBounded(response).ConfigureAwait(false);
                    if (bytes == null) status = $"the answer is larger than {RemoteConfigSettings.MaxResponseBytes} bytes";
                    else if (Parse(bytes, out var parsed, out var why))
                    {
                        SaveCache(bytes);
                        return (ConfigOrigin.Remote, "ok", parsed);
                    }
                    else status = $"the answer is not a configuration: {why}";
                }
            }
            catch (TaskCanceledException) { status = $"no answer within {settings.Timeout.TotalSeconds:0.#} s"; }
            catch (HttpRequestException ex) { status = $"the fetch failed: {ex.Message}"; }
        }
        var cached = LoadCache();
        return cached != null ? (ConfigOrigin.Cached, status, cached) : (ConfigOrigin.Default, status, null);
    }

    private static async Task<byte[]?> ReadBounded(HttpResponseMessage response)
    {
        if (response.Content.Headers.ContentLength > RemoteConfigSettings.MaxResponseBytes) return null;
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > RemoteConfigSettings.MaxResponseBytes) return null;
        }
        return buffer.ToArray();
    }

    private static bool Parse(byte[] bytes, out Dictionary<string, JsonElement> parsed, out string why)
    {
        parsed = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "the document is not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject()) parsed[p.Name] = p.Value.Clone();
            why = "";
            return true;
        }
        catch (JsonException ex) { why = ex.Message; return false; }
    }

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

    private Dictionary<string, JsonElement>? LoadCache()
    {
        var path = CachePath;
        if (path == null) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 || info.LinkTarget != null) return null;
            if (info.Length == 0 || info.Length > RemoteConfigSettings.MaxResponseBytes) return null;
            var bytes = File.ReadAllBytes(path);
            return Parse(bytes, out var parsed, out _) ? parsed : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
