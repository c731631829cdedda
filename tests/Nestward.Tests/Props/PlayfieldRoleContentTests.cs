using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

/// <summary>
/// Every level, loaded and run a frame, draws each picture in its part: a picture that is a
/// body somewhere is outlined wherever it is a body and recessed wherever it is not, a picture
/// of a hazard looks like one wherever it is painted, and no collider the bug stands on hides
/// behind a picture drawn as background.
/// </summary>
public sealed class PlayfieldRoleContentTests
{
    /// <summary>Share of a bare collider's bounds a picture must cover to be taken for its picture.</summary>
    private const float kCoverShare = 0.8f;
    /// <summary>And at least this share of the picture's width is the collider's.</summary>
    private const float kWidthShare = 0.6f;

    private sealed record Use(string Scene, string Path, PlayfieldRole Role, bool Bare);

    [Fact]
    public void A_sprite_that_is_solid_anywhere_is_recessed_wherever_it_is_background_and_no_solid_hides_behind_a_background_picture()
    {
        var uses = new Dictionary<string, List<Use>>();
        var problems = new List<string>();
        using (var probe = Hosts.Create())
            foreach (var scene in probe.Content.SceneNames.Where(Nestward.Level.LevelScene.IsLevel).Order())
            {
                using var host = Hosts.Create();
                host.LoadScene(scene);
                host.Step();
                var renderers = new List<SpriteRenderer>();
                host.Engine.FindComponents(renderers, includeInactive: true);
                var colliders = new List<Collider>();
                host.Engine.FindComponents(colliders);
                var hazardZones = new List<Collider>();
                PlayfieldRules.GatherHazardZones(colliders, hazardZones);
                foreach (var r in renderers)
                {
                    if (r.Sprite == null) continue;
                    var role = PlayfieldRules.RoleOf(r, hazardZones);
                    if (!uses.TryGetValue(r.Sprite.Name, out var list)) uses[r.Sprite.Name] = list = new();
                    list.Add(new Use(scene, r.Object.Path, role, PlayfieldRules.IsBare(r.Object)));
                    if (role is PlayfieldRole.Backdrop or PlayfieldRole.Plain && r.Object.ActiveInHierarchy
                        && r.SortingOrder > PlayfieldRules.kRoomSurfaceOrder && !IsTile(r) && HiddenSolid(r, colliders) is { } hidden)
                        problems.Add($"{scene}: {r.Object.Path} ({r.Sprite.Name}) is drawn as {role} over the solid {hidden.Object.Path}, which has no picture of its own");
                }
            }

        foreach (var (sprite, list) in uses)
        {
            var body = list.FirstOrDefault(u => u.Role is PlayfieldRole.Solid or PlayfieldRole.Slick);
            if (body != null)
                foreach (var u in list.Where(u => u.Role == PlayfieldRole.Plain && u.Bare))
                    problems.Add($"{u.Scene}: {u.Path} draws {sprite} plain, neither outlined nor recessed, though it is solid at {body.Scene}: {body.Path}");
            // A picture of something that kills never shows it harmless: painted on its own, it still looks the part.
            var hazard = list.FirstOrDefault(u => u.Role == PlayfieldRole.Hazard);
            if (hazard != null)
                foreach (var u in list.Where(u => u.Role != PlayfieldRole.Hazard && u.Bare))
                    problems.Add($"{u.Scene}: {u.Path} draws {sprite} as {u.Role}, though it is a hazard at {hazard.Scene}: {hazard.Path}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>A copy made by a tiler: a wall, floor or ceiling, drawn as the room itself.</summary>
    private static bool IsTile(SpriteRenderer r) => r.Transform.Parent?.Object.GetComponent<BackgroundCreator>() != null;

    /// <summary>A standable solid collider with no picture of its own that this picture covers.</summary>
    private static Collider? HiddenSolid(SpriteRenderer r, List<Collider> colliders)
    {
        var art = r.Bounds;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || ((1 << c.Object.Layer) & PlayfieldRules.kStandableLayers) == 0) continue;
            if (c.Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true) != null) continue;
            var b = c.Bounds;
            float w = MathF.Min(b.XMax, art.XMax) - MathF.Max(b.X, art.X), h = MathF.Min(b.YMax, art.YMax) - MathF.Max(b.Y, art.Y);
            if (w <= 0 || h <= 0 || b.Width <= 0 || b.Height <= 0) continue;
            if (w * h >= kCoverShare * b.Width * b.Height && w >= kWidthShare * art.Width) return c;
        }
        return null;
    }
}
