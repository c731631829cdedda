using Nestward.Platform.Core;
using Nestward.Platform.Desktop;
using Nestward.Platform.Rendering;

namespace Nestward;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = new Engine();
        engine.AddSystem(new RenderSystem(new RecordingRenderBackend { Record = false }));
        DemoScene.Build(engine);
        return DesktopHost.Run(engine, DesktopOptions.Parse(args));
    }
}
