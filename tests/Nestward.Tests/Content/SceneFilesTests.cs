using Nestward.Tests.Support;

namespace Nestward.Tests.Content;

/// <summary>Every scene in content/ loads, with level_ui on top of each level, and runs a second.</summary>
public sealed class SceneFilesTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        using var host = Hosts.Create();
        foreach (var name in host.Content.SceneNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_file_loads_and_runs(string scene)
    {
        using var host = Hosts.Create();
        host.LoadScene(scene);
        if (Nestward.Level.LevelScene.IsLevel(scene)) host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
        host.Step(50);
        Assert.Equal(scene, host.Engine.Scenes.ActiveSceneName);
    }
}
