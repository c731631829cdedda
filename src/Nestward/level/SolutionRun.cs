using System.Globalization;
using System.Text;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>Replays a solution headless and reports how the level ended.</summary>
public static class SolutionRun
{
    public sealed record Result(bool Passed, uint Flies, bool EndShown, int Frames, string Trace);

    /// <summary>Frames after the recorded input ends that the end animations may take.</summary>
    public const int EndAnimationFrames = 250;
    private const int TraceEvery = 10;

    /// <summary>Loads the solution's level with its interface, plays it and watches the bug.</summary>
    public static Result Replay(GameHost host, Solution solution, Action<int, SceneObject?>? eachFrame = null)
    {
        host.Engine.Scenes.LoadSceneNow(solution.Scene);
        if (host.Content.HasScene(LevelLoaderScript.kLevelUI)) host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        var level = host.Get<LevelManager>("LevelManager");
        bool shown = false;
        LevelData end = default;
        level.LevelEndAnimationShown.Add(d => { shown = true; end = d; });
        var player = new SceneObject("SolutionPlayer").AddComponent<SolutionPlayer>();
        player.Play(solution, level);

        var trace = new StringBuilder();
        int frames = 0;
        int limit = solution.Frames + EndAnimationFrames;
        while (frames < limit && !shown)
        {
            host.Engine.RunFrame(Solution.FrameSeconds);
            frames++;
            var bug = host.Engine.Find("Bug");
            eachFrame?.Invoke(frames, bug);
            if (frames % TraceEvery == 0 && bug != null)
            {
                var p = bug.Transform.Position;
                trace.Append(CultureInfo.InvariantCulture, $"{frames}:{p.X:R},{p.Y:R};");
            }
        }
        var data = shown ? end : level.data;
        return new Result(data.isPassed, data.flyBonus, shown, frames, trace.ToString());
    }

    public static IEnumerable<string> Files(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "solutions");
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.yaml").OrderBy(f => f, StringComparer.Ordinal) : Enumerable.Empty<string>();
    }
}
