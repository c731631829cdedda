using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Platform.Services.Ads;
using Nestward.Platform.Services.RemoteConfig;
using Nestward.Platform.Storage;

namespace Nestward.Platform.Hosting;

/// <summary>
/// Puts the platform's subsystems into an engine, in the order the frame needs them, and lets
/// each register its asset types with the content database. Both hosts, the window and the
/// headless one, call this; so does every test host.
/// </summary>
public static class PlatformSetup
{
    /// <summary>
    /// <paramref name="dataDirectory"/> holds saves and preferences; null takes them from the
    /// environment (NESTWARD_DATA_DIR, then the XDG folders).
    /// </summary>
    public static void Install(Engine engine, ContentDatabase content, string? dataDirectory = null)
    {
        engine.Factory = content;
        StorageServices.Install(engine, dataDirectory);
        engine.Time.FixedDeltaTime = engine.Settings.FixedStep;
        engine.Time.MaxPhysicsStepsPerFrame = engine.Settings.MaxPhysicsStepsPerFrame;
        engine.AddSystem(new PhysicsWorld(engine.Settings));
        engine.AddSystem(new AnimationSystem());
        AnimationContent.Install(content);
        // Audio is installed before the art so that, where clips are made in the background, a
        // scene's songs are begun before its pictures are painted.
        engine.Services.Set(AudioContent.Install(content));
        engine.Services.Set(RenderingContent.Install(engine, content, StoragePaths.CacheFolder(dataDirectory)));
        // Headless hosts mix into nothing; the window host swaps in the device output.
        engine.AddSystem(new AudioSystem(NullAudioOutput.Instance));
        // Cards stay off until a host switches them on: replays and tests must never meet one.
        engine.AddSystem(new AdService());
        var prefs = engine.Services.Get<PreferencesStore>();
        engine.AddSystem(new RemoteConfigService(new RemoteConfigSettings
        {
            Url = prefs?.GetString(RemoteConfigSettings.UrlPreferenceKey),
            CacheFolder = StoragePaths.CacheFolder(dataDirectory),
        }));
    }
}
