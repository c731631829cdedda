using System.Text.RegularExpressions;
using Nestward.Bug;
using Nestward.Camera;
using Nestward.Hints;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using RenderCamera = Nestward.Platform.Rendering.Camera;

namespace Nestward.Tests.Level;

/// <summary>
/// Wherever its bounds let the level camera go, it shows the room: every point of the view it
/// can reach lies inside some piece of room art. A ceiling, a floor or a wall that ends short of
/// the camera's reach shows the camera's bare background, a dark void over or under the room.
/// Art is taken by its picture's rectangle, so this finds missing art, not a transparent margin.
/// </summary>
public sealed class RoomEdgesTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        var names = Directory.GetFiles(Path.Combine(GameHost.FindContentRoot(), "scenes"), "chamber_1_level_*.yaml")
            .Select(Path.GetFileNameWithoutExtension)
            .OrderBy(n => int.Parse(Regex.Match(n!, "[0-9]+$").Value, System.Globalization.CultureInfo.InvariantCulture));
        foreach (var n in names) data.Add(n!);
        return data;
    }

    /// <summary>Grid step of the sampled view, world units: finer than any art seam worth seeing.</summary>
    private const float Step = 0.2f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_view_the_camera_can_reach_is_covered_by_room_art(string scene)
    {
        using var host = new GameHost(GameSetup.HostOptions());
        host.Engine.Scenes.LoadSceneNow(scene);
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        host.Engine.RunFrame(Solution.FrameSeconds);

        var eye = host.Find(SceneNames.MainCamera);
        var camera = eye.GetComponent<RenderCamera>()!;
        // Its bounds after its start: the ceiling rule has set the top limit by then.
        var limits = eye.GetComponent<CameraScript>()!.bounds;
        float halfHeight = camera.OrthographicSize, halfWidth = halfHeight * host.Engine.Screen.Aspect;
        var reach = Rect.MinMax(limits.X - halfWidth, limits.Y - halfHeight,
            limits.Width + halfWidth, MathF.Max(limits.Y, limits.Height) + halfHeight);

        var art = RoomArt(host.Engine);
        var bare = new List<string>();
        for (float x = reach.XMin + Step / 2; x < reach.XMax; x += Step)
            for (float y = reach.YMin + Step / 2; y < reach.YMax; y += Step)
                if (!art.Exists(r => r.Contains(x, y)) && bare.Count < 5) bare.Add($"({x:0.0}, {y:0.0})");
        Assert.True(bare.Count == 0,
            $"{scene}: the camera reaches x {reach.XMin:0.0}..{reach.XMax:0.0}, y {reach.YMin:0.0}..{reach.YMax:0.0}, and sees no room art at {string.Join(", ", bare)}");
    }

    /// <summary>The rectangles of everything drawn in the level that stays put: not the bug, the flies or the hint marks.</summary>
    private static List<ArtRect> RoomArt(Engine engine)
    {
        var renderers = new List<Renderer>();
        engine.FindComponents(renderers);
        var art = new List<ArtRect>();
        foreach (var r in renderers)
        {
            if (r is SpriteRenderer { Color.A: <= 0 } || MovesOrComesAndGoes(r.Object)) continue;
            var b = r.Bounds;
            if (b.Width > 0 && b.Height > 0) art.Add(new ArtRect(b.XMin, b.YMin, b.XMax, b.YMax));
        }
        return art;
    }

    private static bool MovesOrComesAndGoes(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<BugScript>() != null || t.Object.GetComponent<FlyScript>() != null || t.Object.GetComponent<EnableConditionOnHintActivation>() != null)
                return true;
        return false;
    }

    private readonly record struct ArtRect(float X0, float Y0, float X1, float Y1)
    {
        public bool Contains(float x, float y) => x >= X0 && x <= X1 && y >= Y0 && y <= Y1;
    }
}
