using Nestward.Platform.Hosting;
using Nestward.Platform.Services;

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
        var host = new GameHost(options);
        // Tests read English texts whatever the locale of the machine that runs them; a test of
        // another language sets it itself.
        host.Engine.Services.Set(DeviceLanguage.FromName("en-US"));
        return host;
    }
}
