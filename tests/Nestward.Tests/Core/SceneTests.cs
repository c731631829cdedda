/*
 * Checks how scenes and objects come and go: replacing or adding a scene, refusing unknown names,
 * instantiating templates, copying live objects and composing transforms. Scenes and templates are
 * written as inline YAML and registered with the host, or loaded from it directly. LoadScene and
 * AddScene only file a request, so a Step must follow before their result can be seen. Wake and
 * destroy hooks are observed through the shared static trace.
 */
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Core;

public sealed class SceneTests : IDisposable
{
    public SceneTests() => Tracer.Trace.Clear();
    public void Dispose() => Tracer.Trace.Clear();

    /// <summary>
    /// The labels K, L and F tell the objects of the two scenes apart in the trace.
    /// </summary>
    private const string First = """
        objects:
          - name: Keeper
            components:
              - Tracer: { label: K }
          - name: Local
            components:
              - Tracer: { label: L }
        """;

    private const string Second = """
        objects:
          - name: Fresh
            components:
              - Tracer: { label: F }
        """;

    [Fact]
    public void A_scene_load_replaces_every_object_but_those_kept_across_scenes()
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("second", Second);
        host.LoadSceneFromYaml(First, "first");
        var keeper = host.Find("Keeper");
        host.Engine.KeepAcrossScenes(keeper);
        host.Step();

        host.Engine.Scenes.LoadScene("second");
        Assert.NotNull(host.Engine.Find("Local")); // requests are carried out at the frame's end
        // Cleared before the switch, so the hooks found below belong to the frame that carried it
        // out.
        Tracer.Trace.Clear();
        host.Step();

        Assert.Equal("second", host.Engine.Scenes.ActiveSceneName);
        Assert.Null(host.Engine.Find("Local"));
        Assert.Same(keeper, host.Engine.Find("Keeper"));
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(host.Engine.Find("Fresh"));
        Assert.Contains("L.OnDestroyed", Tracer.Trace);
        Assert.DoesNotContain("K.OnDestroyed", Tracer.Trace);
        Assert.Contains("F.Wake", Tracer.Trace);
    }

    [Fact]
    public void An_added_scene_goes_on_top_and_the_active_scene_stays()
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("second", Second);
        host.LoadSceneFromYaml(First, "first");
        // The added scene is loaded beside the first, whose objects stay and which remains the
        // active one.
        host.Engine.Scenes.AddScene("second");
        host.Step();
        Assert.Equal("first", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(host.Engine.Find("Local"));
        Assert.NotNull(host.Engine.Find("Fresh"));
        Assert.Equal(new[] { "first", "second" }, host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_at_once()
    {
        using var host = Hosts.Create();
        // The name is checked in the call itself, so the caller gets the exception and not a later
        // frame. The message names the missing scene.
        var e = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
        // A name that holds a path is refused with the same exception.
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("../settings"));
    }

    /// <summary>
    /// target and tracer both say Part, but the field's type decides what is wired: the child
    /// object for one, the Tracer on that child for the other.
    /// </summary>
    private const string Template = """
        name: Thing
        components:
          - Holder: { count: 3, numbers: [1, 2], target: Part, tracer: Part }
        children:
          - name: Part
            components:
              - Tracer: { label: part }
        """;

    [Fact]
    public void A_template_instantiated_twice_gives_independent_copies()
    {
        using var host = Hosts.Create();
        host.AddTemplate("thing", Template);
        host.LoadSceneFromYaml("objects: []");
        var a = host.Engine.Instantiate("thing");
        var b = host.Engine.Instantiate("thing");
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        // Changes the number and the list of one copy only. If the two shared the list, hb.numbers
        // would read 1, 2, 3.
        ha.count = 10;
        ha.numbers.Add(3);
        Assert.Equal(3, hb.count);
        Assert.Equal(new[] { 1, 2 }, hb.numbers);
        Assert.Same(a.FindChild("Part"), ha.target);
        Assert.Same(b.FindChild("Part"), hb.target);
        Assert.Same(b.FindChild("Part")!.GetComponent<Tracer>(), hb.tracer);
        // One Wake per instance. The label is already in the entry, so content values are applied
        // before Wake, unlike a label assigned after AddComponent.
        Assert.Equal(2, Tracer.Trace.Count(t => t == "part.Wake"));
    }

    [Fact]
    public void Copying_a_live_object_remaps_references_inside_it_and_copies_lists()
    {
        using var host = Hosts.Create();
        host.AddTemplate("thing", Template);
        host.LoadSceneFromYaml("objects: []");
        var a = host.Engine.Instantiate("thing");
        // Differs from the template's 3, so finding 7 in the copy shows that it was taken from the
        // live object and not from the template.
        a.GetComponent<Holder>()!.count = 7;
        var copy = host.Engine.Instantiate(a);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal(7, hc.count);
        // The reference must point to the copy's own Part; one copied as it stands would still
        // lead into the source object.
        Assert.Same(copy.FindChild("Part"), hc.target);
        hc.numbers.Add(9);
        Assert.Equal(new[] { 1, 2 }, a.GetComponent<Holder>()!.numbers);
    }

    [Fact]
    public void Transforms_compose_through_the_hierarchy_and_reparenting_keeps_the_world_pose()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: Parent
                position: [2, 1]
                rotation: 90
                scale: 2
                children:
                  - name: Child
                    position: [1, 0]
            """);
        var child = host.Find("Child").Transform;
        // The child's offset (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2) and
        // added to the parent's (2, 1), which gives (2, 3).
        Assert.Equal(2f, child.Position.X, 4);
        Assert.Equal(3f, child.Position.Y, 4);
        Assert.Equal(90f, child.Rotation, 4);
        var world = child.Position2;
        // Without a parent, the local values have to take over the full world pose, including the
        // scale of 2 that came from the parent.
        child.SetParent(null);
        Assert.Equal(world.X, child.Position2.X, 4);
        Assert.Equal(world.Y, child.Position2.Y, 4);
        Assert.Equal(2f, child.LossyScale.X, 4);
    }
}
