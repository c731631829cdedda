using Nestward.Platform.Services.RemoteConfig;

namespace Nestward.Fuzz;

/// <summary>
/// The remote configuration's parser on an answer's bytes, and its cache reader on the same bytes
/// left in the cache file: both must answer without throwing, and what they accept must lie in
/// the declared ranges.
/// </summary>
public static class RemoteConfigTarget
{
    private const string Key = "showAdAfterNReloads";
    private static readonly Dictionary<string, RemoteIntRange> Declared = new() { [Key] = new RemoteIntRange(0, 1000), ["b"] = new RemoteIntRange(-5, 5) };

    public static void Run(ReadOnlySpan<byte> input)
    {
        if (RemoteConfigService.Parse(input, Declared, out var parsed, out _))
            foreach (var (key, value) in parsed)
                if (!Declared[key].Contains(value)) throw new InvalidDataException($"'{key}' = {value} was accepted outside its range");

        var folder = Scratch.Folder("remote");
        File.WriteAllBytes(Path.Combine(folder, RemoteConfigSettings.CacheFileName), input.ToArray());
        var settings = new RemoteConfigSettings { CacheFolder = folder };
        foreach (var (key, range) in Declared) settings.Ints[key] = range;
        // Read on this thread, as the fetch does on its own: the fuzzer needs the same path for the same input.
        var (cached, problem) = new RemoteConfigService(settings).LoadCache();
        if ((cached == null) == (problem == null)) throw new InvalidOperationException("a cache file gave neither values nor a problem");
        if (cached != null)
            foreach (var (key, value) in cached)
                if (!Declared[key].Contains(value)) throw new InvalidDataException($"the cache gave '{key}' = {value}");
    }
}
