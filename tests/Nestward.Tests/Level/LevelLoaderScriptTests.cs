/*
 * Exercises the level loader on a host that holds tiny inline scenes. HostWith registers a scene
 * for each given name, and a test loads "start", steps once so that the loader registers itself as
 * LevelLoaderScript.Instance, calls one of its load methods and steps again before it looks at the
 * engine's scene list. The last test instead checks the error raised when the interface scene is
 * absent from the content.
 */
using Nestward.Level;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

public sealed class LevelLoaderScriptTests
{
    /// <summary>
    /// The marker carries the scene's name, so a test can tell whose objects are still present.
    /// LoadingScreen starts inactive, so finding it active means the loader switched it on.
    /// </summary>
    private static string Scene(string name) =>
        "objects:\n" +
        $"  - name: Marker_{name}\n" +
        "  - name: Loader\n" +
        "    components: [LevelLoaderScript]\n" +
        "    children:\n" +
        "      - { name: LoadingScreen, active: false }\n";

    private static Platform.Hosting.GameHost HostWith(params string[] names)
    {
        var host = Hosts.Create();
        foreach (var n in names) host.Content.AddInlineScene(n, Scene(n));
        return host;
    }

    [Fact]
    public void LoadLevel_replaces_everything_with_the_level_and_adds_the_interface()
    {
        using var host = HostWith("start", "chamber_1_level_5", "level_ui");
        host.LoadScene("start");
        host.Step();
        // The arguments count from 0 and the scene names from 1, so (0, 4) opens
        // chamber_1_level_5.
        LevelLoaderScript.Instance!.LoadLevel(0, 4);
        Assert.True(host.Find("LoadingScreen").ActiveSelf); // shown while the load is under way
        host.Step();
        // The order counts: the level comes first and the interface is laid over it, with "start"
        // gone from the list.
        Assert.Equal(new[] { "chamber_1_level_5", "level_ui" }, host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("chamber_1_level_5", host.Engine.Scenes.ActiveSceneName);
        Assert.Null(host.Engine.Find("Marker_start"));
    }

    [Theory]
    [InlineData("menu", "chamber_1_menu")]
    [InlineData("cartoon", "chamber_1_cartoon")]
    [InlineData("main", "main_menu")]
    public void Menus_and_cartoon_load_by_chamber_index(string call, string scene)
    {
        using var host = HostWith("start", scene);
        host.LoadScene("start");
        host.Step();
        var loader = LevelLoaderScript.Instance!;
        switch (call)
        {
            case "menu": loader.LoadChamberMenu(0); break;
            case "cartoon": loader.LoadChamberCartoon(0); break;
            default: loader.LoadMainMenu(); break;
        }
        host.Step();
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_empty_list_shows_nothing_and_loads_nothing()
    {
        using var host = HostWith("start");
        host.LoadScene("start");
        host.Step();
        LevelLoaderScript.Instance!.LoadScenes(Array.Empty<string>());
        // This step gives a wrongly queued load the chance to happen before the checks.
        host.Step();
        Assert.False(host.Engine.Find("Loader")!.FindChild("LoadingScreen")!.ActiveSelf);
        Assert.Equal("start", host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_second_loader_removes_itself_and_the_first_stays_until_its_scene_unloads()
    {
        using var host = HostWith("start", "other");
        host.LoadScene("start");
        // Loading additively keeps "start" in place, so two loaders meet in one engine. The one
        // that loses out gives up only its component; its object stays, which is why two are still
        // counted below.
        host.Engine.Scenes.LoadSceneNow("other", additive: true);
        host.Step();
        var loaders = host.Engine.AllObjects.Where(o => o.Name == "Loader").ToList();
        Assert.Equal(2, loaders.Count);
        var first = loaders[0].GetComponent<LevelLoaderScript>();
        Assert.Same(first, LevelLoaderScript.Instance);
        Assert.Null(loaders[1].GetComponent<LevelLoaderScript>());
        host.Engine.Scenes.LoadScene("other");
        host.Step();
        Assert.Null(LevelLoaderScript.Instance); // unregistered with its scene; the next one registers when it starts
        host.Step();
        Assert.NotNull(LevelLoaderScript.Instance);
        Assert.NotSame(first, LevelLoaderScript.Instance);
    }

    [Fact]
    public void A_level_without_its_interface_scene_is_a_content_error_naming_the_missing_file()
    {
        using var content = new ContentCopy("scenes/level_ui.yaml");
        using var host = Hosts.Create(o => o.ContentRoot = content.Root);
        host.Content.AddInlineScene("start", Scene("start"));
        host.LoadScene("start");
        host.Step();
        // The exception leaves LoadLevel itself, before the level is opened, so the scene that was
        // active remains so.
        var error = Assert.Throws<Platform.Content.ContentException>(() => LevelLoaderScript.Instance!.LoadLevel(0, 0));
        Assert.Equal("content/scenes/level_ui.yaml: missing, and every level plays under it ('chamber_1_level_1' was to open)", error.Message);
        Assert.Equal("start", host.Engine.Scenes.ActiveSceneName);
    }
}
