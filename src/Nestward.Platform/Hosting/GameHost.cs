using System.Reflection;
using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Hosting;

/// <summary>
/// A headless engine for tests and tools: the real content and subsystems, no window, no audio
/// device, input from a script, frames of a fixed length. The same content and the same input
/// give the same run, bit for bit.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float DefaultFrameSeconds = 0.02f;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        Content = new ContentDatabase(options.ContentRoot ?? FindContentRoot());
        foreach (var a in options.ComponentAssemblies) Content.AddComponentAssembly(a);
        Engine = new Engine();
        Engine.Settings = options.SettingsYaml != null ? Content.ParseSettings(options.SettingsYaml)
            : File.Exists(Content.SettingsPath) ? Content.LoadSettings() : new EngineSettings();
        Input = new ScriptedInput();
        Engine.InputSource = Input;
        ownsDataDirectory = options.DataDirectory == null;
        DataDirectory = options.DataDirectory ?? Directory.CreateTempSubdirectory("nestward-host-").FullName;
        if (ownsDataDirectory) OwnedFolders.Leave(DataDirectory);
        PlatformSetup.Install(Engine, Content, DataDirectory);
        // Nothing is shown headless: unless asked, nothing is drawn and art is measured, not
        // painted (a texture still paints itself when a test reads its pixels).
        var render = Engine.GetSystem<Rendering.RenderSystem>();
        if (render != null) render.DrawingEnabled = options.Draw;
        var sprites = Engine.Services.Get<Rendering.SpriteLibrary>();
        if (sprites != null) sprites.DeferPixels = !options.Draw;
        foreach (var configure in options.Configure) configure(Engine, Content);
    }

    private readonly bool ownsDataDirectory;

    /// <summary>
    /// Temporary folders of hosts not disposed yet. A host that is dropped without Dispose (a
    /// test class holding one in a field) would leave its folder in the temp directory for good;
    /// whatever is still listed when the process ends is removed then.
    /// </summary>
    private static class OwnedFolders
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> Pending = new();

        static OwnedFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var folder in Pending.Keys) Delete(folder);
        };

        public static void Leave(string folder) => Pending[folder] = 0;

        public static void Delete(string folder)
        {
            Pending.TryRemove(folder, out _);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { /* a leftover temp folder is harmless */ }
            catch (UnauthorizedAccessException) { }
        }
    }

    public Engine Engine { get; }
    /// <summary>Where this run's saves and preferences live: a fresh temporary folder unless given.</summary>
    public string DataDirectory { get; }
    public ContentDatabase Content { get; }
    public ScriptedInput Input { get; }

    /// <summary>The variable that names the content folder, for a game whose content lies elsewhere.</summary>
    public const string ContentVariable = "NESTWARD_CONTENT";

    /// <summary>
    /// The game's content folder: $NESTWARD_CONTENT, or the nearest content/settings.yaml upward
    /// from the program's folder or the working folder. None is a <see cref="ContentException"/>
    /// saying where it was looked for, so the start ends in that one line.
    /// </summary>
    public static string FindContentRoot() =>
        FindContentRoot(Environment.GetEnvironmentVariable(ContentVariable), new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() });

    internal static string FindContentRoot(string? env, IReadOnlyList<string> starts)
    {
        if (!string.IsNullOrEmpty(env))
        {
            if (File.Exists(Path.Combine(env, "settings.yaml"))) return env;
            throw new ContentException(Path.Combine(env, "settings.yaml"), 0, $"not found: {ContentVariable} names a folder without the game's content");
        }
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                // A macOS bundle keeps it in Contents/Resources, beside the executable's Contents/MacOS.
                foreach (var candidate in new[] { Path.Combine(dir.FullName, "content"), Path.Combine(dir.FullName, "Resources", "content") })
                    if (File.Exists(Path.Combine(candidate, "settings.yaml"))) return candidate;
            }
        }
        var looked = string.Join(" and in ", starts.Select(s => Path.TrimEndingDirectorySeparator(s)).Distinct());
        throw new ContentException("content/settings.yaml", 0, $"not found in {looked} or any folder above; set {ContentVariable} to the game's content folder");
    }

    // A host may be driven from more than one thread (a test that awaits continues on another):
    // whatever it is asked to do runs with its own engine as the running one.
    public Scene LoadScene(string name)
    {
        Engine.MakeCurrent();
        return Engine.Scenes.LoadSceneNow(name);
    }

    /// <summary>Loads a scene written inline, as a test fixture.</summary>
    public Scene LoadSceneFromYaml(string yaml, string name = "fixture", bool additive = false)
    {
        Engine.MakeCurrent();
        Content.AddInlineScene(name, yaml);
        return Engine.Scenes.LoadSceneNow(name, additive);
    }

    public void AddTemplate(string name, string yaml) => Content.AddInlineTemplate(name, yaml);

    /// <summary>Runs frames of the given length.</summary>
    public void Step(int frames = 1, float frameSeconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until the given seconds of real time have passed.</summary>
    public void StepSeconds(float seconds, float frameSeconds = DefaultFrameSeconds)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        Step(frames, frameSeconds);
    }

    public SceneObject Find(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");

    public T Get<T>(string objectName) where T : class =>
        Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}");

    /// <summary>Ends the run: every object is destroyed with its hooks, releasing singletons.</summary>
    public void Dispose()
    {
        Engine.MakeCurrent();
        Engine.Shutdown();
        if (ownsDataDirectory) OwnedFolders.Delete(DataDirectory);
    }
}

public sealed class GameHostOptions
{
    public string? ContentRoot { get; set; }
    /// <summary>Saves and preferences go here; by default a temporary folder removed with the host.</summary>
    public string? DataDirectory { get; set; }
    /// <summary>Settings given inline instead of content/settings.yaml.</summary>
    public string? SettingsYaml { get; set; }
    /// <summary>Draw every frame into the render system's backend and paint art eagerly, as the window does.</summary>
    public bool Draw { get; set; }
    public List<Assembly> ComponentAssemblies { get; } = new();
    /// <summary>Extra setup after the platform is installed (game services, test doubles).</summary>
    public List<Action<Engine, ContentDatabase>> Configure { get; } = new();
}
