/*
 * Checks how animator YAML becomes controllers, by three routes. The first hands text straight to
 * the reader through the fixtures, for errors and callback fields. The second goes through the
 * library that AnimationContent.Install returns, which looks names up in an "animators" folder.
 * The third loads a scene in a host, where an Animator names its controller. Tests that need files
 * build a temporary content root and delete it in a finally block, so a failed assertion leaves
 * nothing behind.
 */
using Nestward.Platform.Animation;
using Nestward.Platform.Content;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;

namespace Nestward.Tests.Animation;

public sealed class AnimatorContentTests
{
    public static TheoryData<string, string, int, string> BadFiles => new()
    {
        { "unknown top-level field", "states: [{ name: a }]\nstatez: []\n", 2, "an animator has no field 'statez'" },
        { "unknown state field", "states:\n  - { name: a, clipp: x }\n", 2, "a state has no field 'clipp'" },
        { "no states", "parameters: { a: bool }\n", 1, "an animator needs 'states'" },
        { "bad parameter type", "parameters:\n  a: boolean\nstates: [{ name: a }]\n", 2, "parameter 'a' has type 'boolean'" },
        { "undeclared parameter", "states: [{ name: a }, { name: b }]\ntransitions:\n  - { from: a, to: b, conditions: [go] }\n", 3, "condition tests 'go', which parameters: does not declare" },
        { "bool compared as a number", "parameters: { b: bool }\nstates: [{ name: a }, { name: c }]\ntransitions:\n  - { from: a, to: c, conditions: [\"b > 1\"] }\n", 4, "'b' is a bool; it cannot be tested with greater" },
        { "unknown target state", "states: [{ name: a }]\ntransitions:\n  - { from: a, to: nowhere, exit_time: 1 }\n", 3, "there is no state 'nowhere'" },
        { "transition that would always fire", "states: [{ name: a }, { name: b }]\ntransitions:\n  - { from: a, to: b }\n", 3, "needs conditions or an exit_time" },
        { "blended transition", "states: [{ name: a }, { name: b }]\ntransitions:\n  - { from: a, to: b, exit_time: 1, duration: 0.2 }\n", 3, "duration must be 0" },
        { "unknown entry", "entry: start\nstates: [{ name: a }]\n", 1, "entry: there is no state 'start'" },
        { "undefined clip", "states:\n  - { name: a, clip: walk }\n", 2, "plays clip 'walk', which clips: does not define" },
        { "unknown callback", "states:\n  - name: a\n    callbacks: [BugDieScriptt]\n", 3, "no state-enter callback class named 'BugDieScriptt'" },
        { "unknown callback field", "states:\n  - name: a\n    callbacks:\n      - AnimEntryProbe: { lable: x }\n", 4, "AnimEntryProbe has no field 'lable'" },
        { "unknown track component", "clips:\n  c:\n    length: 1\n    tracks:\n      - { component: Lamp, property: glow, keys: [[0, 1]] }\nstates: [{ name: a, clip: c }]\n", 5, "unknown component 'Lamp'" },
        { "unknown member", "clips:\n  c:\n    length: 1\n    tracks:\n      - { component: AnimProbe, property: halo, keys: [[0, 1]] }\nstates: [{ name: a, clip: c }]\n", 5, "AnimProbe has no settable field or property 'halo'" },
        { "unknown property", "clips:\n  c:\n    length: 1\n    tracks:\n      - { property: colr, keys: [[0, 1]] }\nstates: [{ name: a, clip: c }]\n", 5, "a track animates 'colr'" },
        { "missing asset", "clips:\n  c:\n    length: 1\n    tracks:\n      - { component: AnimProbe, property: picture, keys: [[0, photo]] }\nstates: [{ name: a, clip: c }]\n", 5, "no AnimPicture named 'photo'" },
        { "key past the length", "clips:\n  c:\n    length: 1\n    tracks:\n      - property: rotation\n        keys: [[0, 0], [1.5, 90]]\nstates: [{ name: a, clip: c }]\n", 5, "lies past the 1 s of clip 'c'" },
        { "keys out of order", "clips:\n  c:\n    tracks:\n      - property: rotation\n        keys:\n          - [0.5, 0]\n          - [0.2, 90]\nstates: [{ name: a, clip: c }]\n", 7, "keys must be in time order" },
        { "event without a method", "clips:\n  c:\n    length: 1\n    events:\n      - { time: 0.5 }\nstates: [{ name: a, clip: c }]\n", 5, "needs a 'method'" },
        { "bad YAML", "states: [{ name: a }\n", 2, "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_animator_file_is_an_error_naming_the_file_the_line_and_the_field(string _, string yaml, int line, string problem)
    {
        // The text goes directly to the reader. The File constant is passed in the ContentContext
        // only as the path that errors should name, so no such file has to exist.
        var e = Assert.Throws<ContentException>(() => AnimationFixtures.Controller(yaml));
        Assert.Equal(AnimationFixtures.File, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        // The message opens with path and line, as in "content/animators/test.yaml:3: ", so the
        // place can be found from the message alone.
        Assert.StartsWith($"{AnimationFixtures.File}:{line}: ", e.Message);
    }

    [Fact]
    public void Callback_fields_take_numbers_text_and_assets_by_name()
    {
        // A callback can be written as a map from its name to its fields or as a bare name. Snake
        // case keys reach the C# fields, so volume_scale sets VolumeScale.
        var controller = AnimationFixtures.Controller("""
            states:
              - name: jump
                callbacks:
                  - AnimEntryProbe: { label: hop, picture: pic_jump, volume_scale: 0.5 }
                  - AnimEntryProbe
            """);
        var set = Assert.IsType<AnimEntryProbe>(controller.States[0].Callbacks[0]);
        // The picture comes from the fixtures' asset lookup, which accepts names starting with
        // "pic_". It is a different object from the one built here, and they match because
        // AnimPicture is a record compared by its Name.
        Assert.Equal(("hop", new AnimPicture("pic_jump"), 0.5f), (set.Label, set.Picture, set.VolumeScale));
        var plain = Assert.IsType<AnimEntryProbe>(controller.States[0].Callbacks[1]);
        // The value 1 comes from the field's initialiser. It also shows that the 0.5 written for
        // the first callback does not leak into the second.
        Assert.Equal(1f, plain.VolumeScale);
    }

    [Fact]
    public void Animators_are_read_from_their_folder_once_and_shared()
    {
        var root = Directory.CreateTempSubdirectory("nestward-anim-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "animators"));
            File.WriteAllText(Path.Combine(root, "animators", "door.yaml"), "states: [{ name: shut }]\n");
            File.WriteAllText(Path.Combine(root, "animators", "broken.yaml"), "states: [{ name: shut, sped: 2 }]\n");
            // Database has already called Install once. This second call on the same database is
            // how the test gets hold of a library that reads from the temporary root.
            var library = AnimationContent.Install(AnimationFixtures.Database(root));

            var door = library.Get("door");
            Assert.NotNull(door);
            Assert.Same(door, library.Get("door"));
            // An unknown name gives null, while a file that exists but cannot be read throws, so a
            // caller can tell the two apart.
            Assert.Null(library.Get("window"));
            Assert.Null(library.Get("../door"));
            var e = Assert.Throws<ContentException>(() => library.Get("broken"));
            // The path in the message is written relative to the content folder, not as the
            // temporary folder the file was really read from.
            Assert.Equal("content/animators/broken.yaml:1: a state has no field 'sped'", e.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_scene_names_its_animator_and_writes_curves_inline()
    {
        var root = Directory.CreateTempSubdirectory("nestward-anim-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "animators"));
            // The copy is renamed, so the scene's "controller: panel" can only be found by the
            // file name in this root.
            File.Copy(Path.Combine(GameHost.FindContentRoot(), "animators", "example_panel.yaml"), Path.Combine(root, "animators", "panel.yaml"));
            using var host = Hosts.Create(o =>
            {
                o.ContentRoot = root;
                // The system has to be in the engine for animators to advance, and Install has to
                // run before the scene is loaded so that "panel" can be resolved.
                o.Configure.Add((engine, content) => { engine.AddSystem(new AnimationSystem()); AnimationContent.Install(content); });
            });
            host.LoadSceneFromYaml("""
                objects:
                  - name: Panel
                    components:
                      - Animator: { controller: panel, speed: 2 }
                      - AnimCurveHolder: { response: [[0, 0], [1, 4]] }
                    children:
                      - name: Glow
                """);
            var animator = host.Get<Animator>("Panel");
            // The scene sets only the controller and the speed, so the unscaled mode comes from
            // the animator file.
            Assert.Equal(AnimatorUpdateMode.Unscaled, animator.UpdateMode);
            // Halfway between the keys (0, 0) and (1, 4) the curve gives 2.
            Assert.Equal(2f, host.Get<AnimCurveHolder>("Panel").Response!.Evaluate(0.5f), 1e-6f);

            // With scaled time stopped, only an animator on unscaled time can leave its first
            // state, so the steps below test the mode as well as the speed.
            host.Engine.Time.TimeScale = 0f;
            host.Step(10, 0.02f);   // 0.18 s of the clip at double speed
            Assert.Equal("visible", animator.CurrentStateName);
            animator.SetTrigger("Hide");
            host.Step(10, 0.02f);
            Assert.Equal("hidden", animator.CurrentStateName);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Every_animator_in_the_content_folder_reads_without_errors()
    {
        using var host = Hosts.Create();
        var library = AnimationContent.Install(host.Content);
        var files = Directory.GetFiles(library.Folder, "*.yaml");
        // Without this check an empty folder would let the loop below pass without reading
        // anything.
        Assert.NotEmpty(files);
        // A file with an error makes Get throw a ContentException that names the file and line, so
        // the failure points at the culprit.
        foreach (var file in files) Assert.NotNull(library.Get(Path.GetFileNameWithoutExtension(file)));
    }
}
