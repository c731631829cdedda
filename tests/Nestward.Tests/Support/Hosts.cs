using Nestward.Platform.Hosting;

namespace Nestward.Tests.Support;

/// <summary>Headless hosts over the repository's content, with this assembly's test components usable by name.</summary>
public static class Hosts
{
    public static GameHost Create(Action<GameHostOptions>? configure = null)
    {
        var options = new GameHostOptions();
        options.ComponentAssemblies.Add(typeof(Hosts).Assembly);
        options.ComponentAssemblies.Add(typeof(Nestward.Program).Assembly);
        configure?.Invoke(options);
        return new GameHost(options);
    }
}
