/*
 * Checks how YAML content becomes live objects, and how mistakes in it are reported. Most tests
 * add inline scenes or templates to a fresh host and load them, then inspect either the
 * ContentException or the wired components. The others parse settings text directly, use a content
 * folder on disk, or prepare a scene without loading it. Holder and Tracer are the components the
 * YAML fills in, so their field names and the YAML keys must stay in step.
 */
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Tests.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Content;

public sealed class ContentLoaderTests
{
    public static TheoryData<string, string, int, string> BadScenes => new()
    {
        { "unknown component", "objects:\n  - name: A\n    components:\n      - Nothing: {}\n", 4, "unknown component 'Nothing'" },
        { "unknown field", "objects:\n  - name: A\n    components:\n      - Holder: { halo_color: 1 }\n", 4, "Holder has no field 'halo_color'" },
        { "wrong type", "objects:\n  - name: A\n    components:\n      - Holder:\n          count: many\n", 5, "Holder.count: expected a whole number, found 'many'" },
        { "wrong vector", "objects:\n  - name: A\n    components:\n      - Holder: { offset: [1] }\n", 4, "Holder.offset: expected a list of 2 numbers" },
        { "bad enum", "objects:\n  - name: A\n    components:\n      - Holder: { facing: Up }\n", 4, "Holder.facing: 'Up' is not a Direction" },
        { "dangling reference", "objects:\n  - name: A\n    components:\n      - Holder:\n          target: /Room/Lampp\n", 5, "Holder.target: no object at '/Room/Lampp'" },
        { "reference without the component", "objects:\n  - name: A\n    components:\n      - Holder: { tracer: /A }\n", 4, "Holder.tracer: '/A' has no Tracer" },
        { "unknown layer", "objects:\n  - name: A\n    layer: Bugg\n", 3, "unknown layer 'Bugg'" },
        { "unknown tag", "objects:\n  - name: A\n    tag: Hmoe\n", 3, "unknown tag 'Hmoe'" },
        { "unknown object key", "objects:\n  - name: A\n    colour: red\n", 3, "unknown object key 'colour'" },
        { "bad YAML", "objects:\n  - name: A\n    components: [\n", 4, "bad YAML" },
        { "unknown template", "objects:\n  - template: nope\n", 2, "no template named 'nope'" },
        { "listener without method", "objects:\n  - name: A\n    components:\n      - Holder:\n          on_fire:\n            - { target: /A, method: Explode }\n", 6, "no public method 'Explode'" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_content_error_names_the_file_the_line_and_the_field(string _, string yaml, int line, string problem)
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("bad", yaml);
        var e = Assert.Throws<ContentException>(() => host.LoadScene("bad"));
        // An inline scene has no path, so its name in angle brackets stands where a file path
        // would.
        Assert.Equal("<scene bad>", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        // The message is put together as file, line, then problem, which lets the parts be checked
        // one by one above.
        Assert.StartsWith($"<scene bad>:{line}: ", e.Message);
        Assert.Empty(host.Engine.AllObjects); // a failed load leaves nothing half-built
    }

    [Fact]
    public void An_error_inside_a_template_names_the_template_file()
    {
        using var host = Hosts.Create();
        host.AddTemplate("broken", "name: B\ncomponents:\n  - Holder: { count: x }\n");
        host.Content.AddInlineScene("s", "objects:\n  - template: broken\n");
        var e = Assert.Throws<ContentException>(() => host.LoadScene("s"));
        Assert.Equal("<template broken>", e.File);
        Assert.Equal(3, e.Line);
    }

    [Fact]
    public void A_real_scene_file_error_shows_its_content_path()
    {
        var dir = Directory.CreateTempSubdirectory("nestward-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            // The smallest content root this load needs: one settings file with a single layer,
            // and the scene itself.
            File.WriteAllText(Path.Combine(dir.FullName, "settings.yaml"), "layers: { 0: Default }\n");
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "room.yaml"), "objects:\n  - name: A\n    components:\n      - Holder: { halo_color: 1 }\n");
            // The host is declared inside the try block, so it is disposed before finally deletes
            // the folder it reads from.
            using var host = Hosts.Create(o => o.ContentRoot = dir.FullName);
            var e = Assert.Throws<ContentException>(() => host.LoadScene("room"));
            // The path starts at content/ although the real folder is a temporary one with another
            // name, so messages read the same wherever the content lies.
            Assert.Equal("content/scenes/room.yaml:4: Holder has no field 'halo_color'", e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Fields_references_overrides_and_listeners_are_wired_from_content()
    {
        using var host = Hosts.Create();
        // The dot in peer refers to the object that carries the component. It is resolved for the
        // built object, so the instance renamed to Custom points at its own Holder.
        host.AddTemplate("holder", """
            name: H
            components:
              - Holder: { count: 1, title: plain, peer: . }
            children:
              - name: Inner
                components:
                  - Tracer: { label: inner }
            """);
        // Keys under set name a component on the template's root, or a child path followed by a
        // component, as in Inner/Tracer. A field given there replaces the template's value and the
        // others stay: count goes from 1 to 5 while title remains plain. The listeners of Caller
        // cover a method without argument, one with an argument fixed in the content, and one fed
        // by the event.
        host.LoadSceneFromYaml("""
            objects:
              - name: Room
                tag: Floor
                layer: StaticPlatform
                children:
                  - name: Lamp
              - template: holder
                name: Custom
                position: [1, 2, 3]
                set:
                  Holder: { count: 5, target: /Room/Lamp, tint: "#ff000080", offset: [0.5, -1], facing: Right, tracer: Inner }
                  Inner/Tracer: { value: 42 }
              - name: Caller
                components:
                  - Holder:
                      on_fire:
                        - { target: /Custom, method: Bump }
                        - { target: /Custom, component: Holder, method: Receive, argument: 10 }
                      on_number:
                        - { target: /Custom, method: Receive }
            """);
        var custom = host.Find("Custom");
        var h = custom.GetComponent<Holder>()!;
        Assert.Equal(5, h.count);
        Assert.Equal("plain", h.title);
        Assert.Same(h, h.peer);
        Assert.Same(host.Find("Lamp"), h.target);
        // The last two hex digits are alpha: 0x80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), h.tint);
        Assert.Equal(new System.Numerics.Vector2(0.5f, -1), h.offset);
        Assert.Equal(Direction.Right, h.facing);
        // tracer was given as the relative path Inner, so it resolves to the child of Custom,
        // whose value was overridden by the same set block.
        Assert.Equal(42, h.tracer!.value);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), custom.Transform.Position);
        Assert.Equal("Floor", host.Find("Room").Tag);
        Assert.Equal(8, host.Find("Room").Layer);

        var caller = host.Find("Caller").GetComponent<Holder>()!;
        // Adds up what h had received when the code subscriber ran. Had that subscriber run before
        // the scene listeners, the sum would be 0 instead of 11.
        int codeCalls = 0;
        caller.onFire.Add(() => codeCalls += h.received); // code subscribers run after scene listeners
        caller.Fire();
        // Bump contributes 1 and Receive its fixed argument 10.
        Assert.Equal(11, h.received);
        Assert.Equal(11, codeCalls);
        caller.onNumber.Invoke(4);
        // The on_number listener states no argument, so it receives the invoked value: 11 + 4 =
        // 15.
        Assert.Equal(15, h.received);
    }

    [Fact]
    public void Settings_say_in_one_line_that_a_layer_collides_with_nothing_or_only_with_some()
    {
        var s = new ContentDatabase(Path.GetTempPath()).ParseSettings(
            "layers: { 0: Default, 8: Ground, 9: Bug, 18: Sensor, 19: Decoration, 26: Swimmer }\n" +
            "collides_with_nothing: [Decoration]\ncollides_only_with: { Swimmer: [Sensor] }\nno_collision: [[Bug, Sensor]]\n");
        int L(string n) => s.LayerIndex(n);
        foreach (var other in new[] { "Default", "Ground", "Bug", "Sensor", "Decoration", "Swimmer" })
        {
            // Both argument orders are checked because a rule written for one layer must hold
            // whichever of the two is asked first. The loop also pairs Decoration with itself.
            Assert.False(s.LayersCollide(L("Decoration"), L(other)));
            Assert.False(s.LayersCollide(L(other), L("Decoration")));
            // Swimmer meets Sensor alone, so even Swimmer against Swimmer is false.
            Assert.Equal(other == "Sensor", s.LayersCollide(L("Swimmer"), L(other)));
        }
        Assert.False(s.LayersCollide(L("Bug"), L("Sensor")));
        // No rule mentions this pair, which shows that layers collide unless told otherwise.
        Assert.True(s.LayersCollide(L("Bug"), L("Ground")));
    }

    [Fact]
    public async Task Preparing_a_scene_ahead_names_what_it_and_its_templates_mention_and_builds_nothing()
    {
        using var host = Hosts.Create();
        host.AddTemplate("lamp", "name: Lamp\ncomponents:\n  - SpriteRenderer: { sprite: lamp_lit }\n");
        host.Content.AddInlineScene("room", "objects:\n  - template: lamp\n  - name: Wall\n    components:\n      - SpriteRenderer: { sprite: wall_paper }\n");
        host.Content.AddInlineScene("broken", "objects:\n  - name: [\n");
        var asked = new List<IReadOnlyCollection<string>>();
        // Records every request instead of doing any work, so the test can count the requests as
        // well as read their names.
        host.Content.PrepareAhead += names => { asked.Add(names); return Task.CompletedTask; };

        await host.Content.PrepareScene("room");
        // One request carries the names from the scene and from its template together.
        var names = Assert.Single(asked);
        Assert.Contains("lamp_lit", names);
        Assert.Contains("wall_paper", names);
        Assert.Empty(host.Engine.AllObjects);

        // Unknown and broken scenes are left to their loads to report.
        await host.Content.PrepareScene("nowhere");
        await host.Content.PrepareScene("broken");
        // Still the one request from the room: neither call asked for anything, and neither threw.
        Assert.Single(asked);
    }
}
