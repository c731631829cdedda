/*
 * Checks which PlayfieldRole a picture is given, which look follows from it, and which lines high
 * contrast draws. The first test calls PlayfieldRules directly with hazard zones gathered from a
 * loaded scene. The other two run a host set up by GameSetup.Configure and go through
 * RenderSystem, switching AccessibilitySettings while it runs; one compares the look objects on
 * the renderers, the other reads the draw commands from a recording backend.
 */
using Nestward.Platform.Rendering;
using Nestward.Progress;
using Nestward.Props;
using Nestward.Tests.Support;

namespace Nestward.Tests.Props;

/// <summary>A picture's part comes from its object, its parents and their colliders, never from the scene it is in.</summary>
public sealed class PlayfieldRulesTests
{
    /// <summary>
    /// The objects written out here all draw the same sprite, so a difference in role cannot come
    /// from the picture. Spill covers x from 38 to 42 and y from -0.5 to 0.5, which puts SpillArt
    /// at (41, 0.2) inside it, while Far lies at x = -30, well away from the Floor that spans -42
    /// to -38.
    /// </summary>
    private const string Fixture = """
        objects:
          - name: Shelf
            layer: StaticPlatform
            components: [{ BoxCollider: { size: [2, 0.3] } }, { SpriteRenderer: { sprite: shelf, sorting_order: -5 } }]
          - name: Desk
            layer: StaticPlatform
            components: [{ BoxCollider: { size: [2, 1] } }]
            children:
              - { name: Art, components: [{ SpriteRenderer: { sprite: shelf, sorting_order: -40 } }] }
          - name: Ledge
            components: [{ SpriteRenderer: { sprite: shelf } }]
            children:
              - { name: Footing, layer: StaticPlatform, components: [{ BoxCollider: { size: [2, 0.1] } }] }
          - name: Cabinet
            position: [20, 0]
            children:
              - { name: Art, components: [{ SpriteRenderer: { sprite: shelf } }] }
              - { name: Footing, layer: StaticPlatform, components: [{ BoxCollider: { size: [0.5, 0.1] } }] }
          - name: Slide
            layer: SlipperPlatform
            components: [{ BoxCollider: { size: [2, 0.3] } }, { SpriteRenderer: { sprite: shelf } }]
          - name: Flypaper
            tag: Death
            layer: StaticPlatform
            components: [{ BoxCollider: { size: [2, 0.1] } }]
            children:
              - { name: Art, components: [{ SpriteRenderer: { sprite: shelf } }] }
          - name: Glow
            layer: Sensor
            components: [{ BoxCollider: { size: [2, 2], is_trigger: true } }, { SpriteRenderer: { sprite: shelf, sorting_order: -20 } }]
          - name: Spill
            tag: Death
            layer: Sensor
            position: [40, 0]
            components: [{ BoxCollider: { size: [4, 1], is_trigger: true } }]
          - { name: SpillArt, position: [41, 0.2], components: [{ SpriteRenderer: { sprite: shelf } }] }
          - template: finger
            position: [60, 0]
          - name: Room
            children:
              - { name: Sofa, components: [{ SpriteRenderer: { sprite: shelf, sorting_order: -40 } }] }
              - { name: Rug, components: [{ SpriteRenderer: { sprite: shelf, sorting_order: 0 } }] }
              - { name: Wall, components: [{ SpriteRenderer: { sprite: shelf, sorting_order: -100 } }] }
              - { name: Painted, components: [{ SpriteRenderer: { sprite: shelf, sorting_order: -40 } }, { ArtRole: { role: solid } }] }
              - { name: Far, position: [-30, 0], components: [{ SpriteRenderer: { sprite: shelf, sorting_order: -40 } }] }
              - { name: Floor, position: [-40, 0], layer: StaticPlatform, components: [{ BoxCollider: { size: [4, 1] } }] }
        """;

    /// <summary>
    /// Splits off only the first name, as the root: "/FingerZone/Finger/Cuff" becomes "FingerZone"
    /// and "Finger/Cuff", and the rest goes to FindChild as one path. A wrong path fails the test
    /// with a null reference.
    /// </summary>
    private static SpriteRenderer Picture(Platform.Hosting.GameHost host, string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        var root = host.Find(parts[0]);
        var o = parts.Length == 1 ? root : root.FindChild(parts[1])!;
        return o.GetComponent<SpriteRenderer>()!;
    }

    /// <summary>
    /// Several cases differ in one thing only. Sofa, Rug and Wall have no collider of their own and
    /// differ in sorting order: -40 is a backdrop, while 0 and -100 are plain. Desk's Art is also
    /// at -40, but its parent's collider makes it solid, and Painted at -40 is solid through its
    /// ArtRole. Flypaper is built like Desk, and its Death tag turns it into a hazard.
    /// </summary>
    [Theory]
    [InlineData("/Shelf", PlayfieldRole.Solid)]
    [InlineData("/Desk/Art", PlayfieldRole.Solid)]
    [InlineData("/Ledge", PlayfieldRole.Solid)]
    [InlineData("/Cabinet/Art", PlayfieldRole.Solid)]
    [InlineData("/Slide", PlayfieldRole.Slick)]
    [InlineData("/Flypaper/Art", PlayfieldRole.Hazard)]
    [InlineData("/Glow", PlayfieldRole.Plain)]
    [InlineData("/Room/Sofa", PlayfieldRole.Backdrop)]
    [InlineData("/Room/Rug", PlayfieldRole.Plain)]
    [InlineData("/Room/Wall", PlayfieldRole.Plain)]
    [InlineData("/Room/Painted", PlayfieldRole.Solid)]
    // A collider elsewhere under the same parent is not the picture's footing.
    [InlineData("/Room/Far", PlayfieldRole.Backdrop)]
    // The fingertip kills; its sleeve has no collider and hangs under the finger's harmless zone.
    [InlineData("/FingerZone/Finger/FingerMain", PlayfieldRole.Hazard)]
    [InlineData("/FingerZone/Finger/Cuff", PlayfieldRole.Plain)]
    // Painted on its own in the play over a hazard's zone, a picture is that hazard's.
    [InlineData("/SpillArt", PlayfieldRole.Hazard)]
    public void A_picture_takes_the_part_of_what_it_draws(string path, PlayfieldRole role)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(Fixture);
        host.Step();
        var colliders = new List<Platform.Physics.Collider>();
        host.Engine.FindComponents(colliders);
        var zones = new List<Platform.Physics.Collider>();
        // The zones have to be gathered before the role is asked for, as RoleOf takes them as an
        // argument. SpillArt depends on them: it has no collider and no parent, so only the zone
        // it lies over can make it a hazard.
        PlayfieldRules.GatherHazardZones(colliders, zones);
        Assert.Equal(role, PlayfieldRules.RoleOf(Picture(host, path), zones));
    }

    [Fact]
    public void Switching_high_contrast_gives_the_contrast_looks_before_the_next_frame_and_back()
    {
        // This host needs the game's setup because the looks are read from the renderers after
        // RenderSystem has styled them, not worked out by calling the rules.
        using var host = Hosts.Create(o => o.Configure.Add(GameSetup.Configure));
        host.LoadSceneFromYaml(Fixture);
        host.Step();
        var render = host.Engine.GetSystem<RenderSystem>()!;
        var shelf = host.Find("Shelf").GetComponent<SpriteRenderer>()!;
        var paper = Picture(host, "/Flypaper/Art");
        render.ApplyStyles();
        // Same compares references: pictures with one role share one look object, and an equal
        // copy would fail.
        Assert.Same(PlayfieldLooks.Solid, shelf.Look);
        Assert.Same(PlayfieldLooks.Hazard, paper.Look);

        var settings = AccessibilitySettings.Of(host.Engine);
        settings.HighContrast = true;
        // No step comes between the setting and this call, so the change has to reach pictures
        // that are already loaded without waiting for the simulation.
        render.ApplyStyles();
        Assert.Same(PlayfieldLooks.ContrastSolid, shelf.Look);
        Assert.Same(PlayfieldLooks.ContrastHazard, paper.Look);
        Assert.True(paper.Look!.HasStripes && paper.Look.HasOutline, "what kills is told by a hatch as well as a colour");

        settings.HighContrast = false;
        render.ApplyStyles();
        Assert.Same(PlayfieldLooks.Solid, shelf.Look);
    }

    [Fact]
    public void High_contrast_lines_the_upper_faces_of_what_can_be_stood_on_and_nothing_that_kills()
    {
        // Only two upper faces should be lined. Floor's collider is shifted down by half its
        // height, so its top is at y = -1 and runs from x = -3 to 3. Mirrored has a negative x
        // scale, which puts it at x from -3 to -2 with its top at y = 3 and reverses the winding
        // of its points, so point order alone cannot tell which face is up. Paper kills, Zone is a
        // trigger and Ceiling carries the Ceiling tag, so none of them gets a line.
        using var host = Hosts.Create(o => o.Configure.Add(GameSetup.Configure));
        host.LoadSceneFromYaml("""
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [0, 0, -10]
                components: [{ Camera: { orthographic_size: 5 } }]
              - { name: Floor, layer: StaticPlatform, position: [0, -1], components: [{ BoxCollider: { size: [6, 1], offset: [0, -0.5] } }, { SpriteRenderer: { sprite: shelf } }] }
              - { name: Mirrored, layer: StaticPlatform, position: [-2, 2], scale: [-1, 1], components: [{ PolygonCollider: { points: [[0, 0], [1, 0], [1, 1], [0, 1]] } }] }
              - { name: Paper, tag: Death, layer: StaticPlatform, position: [2, 2], components: [{ BoxCollider: { size: [2, 0.2] } }] }
              - { name: Zone, layer: Sensor, position: [0, 3], components: [{ BoxCollider: { size: [2, 2], is_trigger: true } }] }
              - { name: Ceiling, tag: Ceiling, layer: StaticPlatform, position: [0, 4], components: [{ BoxCollider: { size: [6, 1] } }] }
            """);
        host.Step();
        var render = host.Engine.GetSystem<RenderSystem>()!;
        var backend = new RecordingRenderBackend();
        render.Backend = backend;
        render.DrawFrame();
        // With contrast off the frame must hold no line at all, which ties the lines found later
        // to the setting.
        Assert.DoesNotContain(backend.Commands, c => c.Kind == DrawCommandKind.Line);

        AccessibilitySettings.Of(host.Engine).HighContrast = true;
        render.DrawFrame();
        // Later frames that style pictures again (one switched off and on) draw each face once still.
        var floorArt = host.Find("Floor").GetComponent<SpriteRenderer>()!;
        // Switching the renderer off and on makes the floor's picture be styled again; a face
        // added anew each time would show up as extra lines.
        for (int i = 0; i < 3; i++)
        {
            floorArt.Enabled = false;
            floorArt.Enabled = true;
            host.Step();
            render.DrawFrame();
        }
        var camera = host.Find("Main Camera").GetComponent<Platform.Rendering.Camera>()!;
        // Turned back into world coordinates, so that the expected values can be read straight
        // from the scene.
        var lines = backend.Commands.Where(c => c.Kind == DrawCommandKind.Line)
            .Select(c => (From: camera.ScreenToWorldPoint(c.From), To: camera.ScreenToWorldPoint(c.To))).ToList();
        // Two faces give two lines, although four frames have been drawn with contrast on.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal(l.From.Y, l.To.Y, 3));
        Assert.Equal(new[] { -1f, 3f }, lines.Select(l => MathF.Round(l.From.Y, 3)).Order());
        // Relies on the floor's line being drawn first; Mirrored would give -3 and -2. The ends
        // are sorted, so it does not matter whether the line runs left or right.
        Assert.Equal(new[] { -3f, 3f }, new[] { lines[0].From.X, lines[0].To.X }.Select(x => MathF.Round(x, 3)).Order());
    }
}
