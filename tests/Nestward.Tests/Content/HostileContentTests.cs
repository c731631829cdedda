/*
 * Loads deliberately broken content through the real host and checks how it fails. Each test works
 * on its own copy of the content folder: a case from CaseTable changes files there, then a host
 * pointed at that copy loads a scene and steps, and the ContentException is compared with the
 * expected file and words. The files must be written before the host is created. Two further tests
 * cover content that must load: a scene with 100,000 objects within the time limit, and a picture
 * whose outside references are ignored.
 */
using System.Text;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Tests.Level;
using Nestward.Tests.Support;

namespace Nestward.Tests.Content;

/// <summary>A component whose method returns a value, which no listener may call.</summary>
[Collection(Serial.Name)]
public sealed class AnsweringProbe : Component
{
    /// <summary>
    /// Filled from YAML by the case "listener returns a value", which names Answer as the method to
    /// call on the same object.
    /// </summary>
    public CallbackList on_fire = new();
    /// <summary>
    /// The bool result is the point of this method: the expected error says that it "returns a
    /// Boolean".
    /// </summary>
    public bool Answer() => true;
}

/// <summary>
/// Broken and malicious content, each case in a copy of the real content folder, loaded as the
/// game loads it: every one ends in one line naming the file (and the line where there is
/// one), never an exception of another kind, a hang or a level that loads wrong.
/// </summary>
[Collection(Serial.Name)]
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// Bounds one whole load, host creation included. It only has to tell a hang or runaway growth
    /// from a slow machine, so it is generous.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets a fresh copy
    /// and cannot see files another one wrote. Dispose then releases it.
    /// </summary>
    private readonly ContentCopy copy = new();
    private string root => copy.Root;

    public void Dispose() => copy.Dispose();

    /// <summary>
    /// GetBytes adds no byte order mark, so the file holds exactly the given text and an empty
    /// string gives a file of zero bytes.
    /// </summary>
    private void Write(string relative, string text) => WriteBytes(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Takes a path relative to the content root, creates missing folders such as art/hostile, and
    /// replaces a file that is already there. That lets a case change a real file like
    /// settings.yaml as well as add a new one. Raw bytes allow content that is not valid text.
    /// </summary>
    private void WriteBytes(string relative, byte[] data)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>
    /// A valid picture for cases where the drawing itself is not at fault. Its first 40 characters
    /// end inside the opening svg tag, before the width, which is what the truncated case relies
    /// on.
    /// </summary>
    private const string Picture = "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='10' height='10' fill='#c84'/></svg>";

    private static string OneObject(string components) => $"objects:\n  - name: A\n    components:\n      - {components}\n";

    /// <summary>A sprite "hostile_pic" of its own list, drawn by the scene "hostile".</summary>
    private void SpriteScene(string svg)
    {
        Write("art/hostile/sprites.yaml", "sprites:\n  - { name: hostile_pic, file: hostile/pic.svg }\n");
        Write("art/hostile/pic.svg", svg);
        Write("scenes/hostile.yaml", OneObject("SpriteRenderer: { sprite: hostile_pic }"));
    }

    /// <summary>
    /// Drops the lines that begin with the given text, compared without culture rules. Indented
    /// lines never match a top-level key, so this removes an entry fully only if it is written on
    /// one line.
    /// </summary>
    private static string Remove(string text, string line) =>
        string.Join('\n', text.Split('\n').Where(l => !l.StartsWith(line, StringComparison.Ordinal)));

    /// <summary>Each case: what it writes into the content copy, the scene loaded, and the file and words of the error.</summary>
    public static TheoryData<string> Cases => new(CaseTable.Keys.Order());

    /// <summary>
    /// Only the names go into the theory data, because xUnit can serialize and list strings but not
    /// delegates; the test looks the rest up here. File is compared as the start of the message and
    /// Problem as a part of it, so a File without a line number suits errors that have none. In the
    /// alias bomb each level repeats the one before ten times: a holds 10 items, b 100, and g would
    /// expand to 10,000,000 from a few hundred characters.
    /// </summary>
    private static readonly Dictionary<string, (Action<HostileContentTests> Setup, string Scene, string File, string Problem)> CaseTable = new()
    {
        ["svg empty"] = (t => t.SpriteScene(""), "hostile", "content/art/hostile/sprites.yaml:2", "not a readable SVG"),
        ["svg truncated"] = (t => t.SpriteScene(Picture[..40]), "hostile", "content/art/hostile/sprites.yaml:2", "not a readable SVG"),
        ["svg binary"] = (t => { t.SpriteScene(""); t.WriteBytes("art/hostile/pic.svg", [0x89, 0x50, 0x4E, 0x47, 0, 0, 0xFF, 0xFE, 7]); }, "hostile", "content/art/hostile/sprites.yaml:2", "not a readable SVG"),
        ["sprite key not a value"] = (t => t.Write("art/hostile/sprites.yaml", "sprites:\n  - { [name]: x, file: a.svg }\n"), "main_menu", "content/art/hostile/sprites.yaml:2", "a key must be a single value"),
        ["text key not a value"] = (t => t.Write("texts/hostile.yaml", "? [a, b]\n: { English: x, Russian: y }\n"), "chamber_1_level_1", "content/texts/hostile.yaml:1", "a key must be a single value"),
        ["text key missing"] = (t => t.Write("texts/level.yaml", Remove(File.ReadAllText(Path.Combine(t.root, "texts/level.yaml")), "level_success:")), "chamber_1_level_1", "content/scenes/level_ui.yaml", "'level_success'"),
        ["text in one language only"] = (t => t.Write("texts/hostile.yaml", "hostile_text: { English: x }\n"), "chamber_1_level_1", "content/texts/hostile.yaml:1", "has no Russian, German, French, Spanish, Portuguese text"),
        ["stray brace in a formatted text"] = (t => t.Write("texts/hostile.yaml", "hostile_text: { English: \"saved {\", Russian: \"x\" }\n"), "chamber_1_level_1", "content/texts/hostile.yaml:1", "not a placeholder"),
        ["listener returns a value"] = (t => t.Write("scenes/hostile.yaml", OneObject("AnsweringProbe: { on_fire: [{ target: /A, method: Answer }] }")), "hostile", "content/scenes/hostile.yaml:4", "returns a Boolean"),
        ["font not a font"] = (t => { t.Write("fonts/broken.ttf", "this is not a font at all"); t.Write("scenes/hostile.yaml", OneObject("Text: { font: broken }")); }, "hostile", "content/scenes/hostile.yaml:4", "not a TrueType or OpenType font"),
        ["font name leaves content"] = (t => t.Write("scenes/hostile.yaml", OneObject("Text: { font: ../../../../usr/share/fonts/truetype/dejavu/DejaVuSans }")), "hostile", "content/scenes/hostile.yaml:4", "no Font named"),
        ["level music without a level"] = (t => t.Write("scenes/hostile.yaml", "objects:\n  - template: sound_level_music\n"), "hostile", "content/scenes/hostile.yaml", "LevelMusicManager failed to start"),
        ["music of 100000 sections"] = (t =>
        {
            // The form list is the fifth line of this file, after kind, instruments, sections and
            // the section a, hence ":5" in the expected error. Each entry is valid by itself; only
            // their number is too large.
            t.Write("audio/hostile_music.yaml", "kind: music\ninstruments: { p: {} }\nsections:\n  a: { chords: C, tracks: [{ instrument: p, hold: chords }] }\nform: ["
                + string.Join(", ", Enumerable.Repeat("a", 100000)) + "]\n");
            // The scene has to use the clip, and the error must still name the music file rather
            // than this one.
            t.Write("scenes/hostile.yaml", OneObject("AudioSource: { clip: hostile_music }"));
        }, "hostile", "content/audio/hostile_music.yaml:5", "a piece of music is at most"),
        ["alias bomb"] = (t => t.Write("scenes/hostile.yaml",
            "a: &a [x, x, x, x, x, x, x, x, x, x]\nb: &b [*a, *a, *a, *a, *a, *a, *a, *a, *a, *a]\nc: &c [*b, *b, *b, *b, *b, *b, *b, *b, *b, *b]\nd: &d [*c, *c, *c, *c, *c, *c, *c, *c, *c, *c]\ne: &e [*d, *d, *d, *d, *d, *d, *d, *d, *d, *d]\nf: &f [*e, *e, *e, *e, *e, *e, *e, *e, *e, *e]\ng: [*f, *f, *f, *f, *f, *f, *f, *f, *f, *f]\nobjects: []\n"),
            "hostile", "content/scenes/hostile.yaml:1", "aliases"),
        ["NaN position"] = (t => t.Write("scenes/hostile.yaml", "objects:\n  - { name: A, position: [NaN, 0] }\n"), "hostile", "content/scenes/hostile.yaml:2", "position: expected a finite number"),
        ["position past a float"] = (t => t.Write("scenes/hostile.yaml", "objects:\n  - { name: A, position: [1e39, 0] }\n"), "hostile", "content/scenes/hostile.yaml:2", "1e39 is out of range"),
        ["size past a float"] = (t => t.Write("scenes/hostile.yaml", OneObject("BoxCollider: { size: [-1e39, 1] }")), "hostile", "content/scenes/hostile.yaml:4", "out of range"),
        ["NaN gravity scale"] = (t => t.Write("scenes/hostile.yaml", OneObject("RigidBody: { gravity_scale: NaN }")), "hostile", "content/scenes/hostile.yaml:4", "RigidBody.gravity_scale: expected a finite number"),
        ["NaN gravity"] = (t => t.Write("settings.yaml", File.ReadAllText(Path.Combine(t.root, "settings.yaml")).Replace("gravity: [0, -9.81]", "gravity: [0, .nan]")), "main_menu", "content/settings.yaml:2", "gravity: expected a finite number"),
        ["zero box size"] = (t => t.Write("scenes/hostile.yaml", OneObject("BoxCollider: { size: [0, 1] }")), "hostile", "content/scenes/hostile.yaml:4", "must be greater than 0"),
        ["negative radius"] = (t => t.Write("scenes/hostile.yaml", OneObject("CircleCollider: { radius: -0.5 }")), "hostile", "content/scenes/hostile.yaml:4", "must be greater than 0"),
        ["zero mass"] = (t => t.Write("scenes/hostile.yaml", OneObject("RigidBody: { mass: 0 }")), "hostile", "content/scenes/hostile.yaml:4", "mass must be positive"),
        ["orthographic size zero"] = (t => t.Write("scenes/hostile.yaml", OneObject("Camera: { orthographic_size: 0 }")), "hostile", "content/scenes/hostile.yaml:4", "must be greater than 0"),
        ["NaN camera bounds"] = (t => t.Write("scenes/hostile.yaml", OneObject("CameraScript: { bounds: [NaN, 0, 10, 10] }")), "hostile", "content/scenes/hostile.yaml:4", "bounds: expected a finite number"),
        ["sorting order past an int"] = (t => t.Write("scenes/hostile.yaml", OneObject("SpriteRenderer: { sorting_order: 4294967297 }")), "hostile", "content/scenes/hostile.yaml:4", "out of range"),
        ["animated sorting order past an int"] = (t =>
        {
            t.Write("animators/hostile.yaml", "states:\n  - name: s\n    clip:\n      tracks:\n        - { component: SpriteRenderer, property: sorting_order, keys: [[0, 0], [1, 4294967297]] }\n");
            // The renderer is there so that the animated property has a component to belong to.
            t.Write("scenes/hostile.yaml", OneObject("SpriteRenderer: {}\n      - Animator: { controller: hostile }"));
        }, "hostile", "content/animators/hostile.yaml:5", "out of range"),
        ["empty scene file"] = (t => t.Write("scenes/hostile.yaml", ""), "hostile", "content/scenes/hostile.yaml", "the file is empty"),
        ["NaN sprite pivot"] = (t => t.Write("art/hostile/sprites.yaml", "sprites:\n  - { name: a, file: a.svg, pivot: [NaN, 0.5] }\n"), "main_menu", "content/art/hostile/sprites.yaml:2", "expected a finite number"),
        ["sprite file absolute"] = (t => t.Write("art/hostile/sprites.yaml", "sprites:\n  - { name: a, file: /etc/hostname }\n"), "main_menu", "content/art/hostile/sprites.yaml:2", "must be a path inside content/art"),
        ["gravity scale of 1e30"] = (t => t.Write("scenes/hostile.yaml", OneObject("RigidBody: { gravity_scale: 1e30 }")), "hostile", "content/scenes/hostile.yaml:4", "RigidBody.gravity_scale: 1e30 is out of range (it must be between -100 and 100)"),
        ["speed of 1e38"] = (t => t.Write("scenes/hostile.yaml", OneObject("FishScript: { vel: 1e38 }")), "hostile", "content/scenes/hostile.yaml:4", "FishScript.vel: 1e38 is out of range"),
        ["body velocity of 1e38"] = (t => t.Write("scenes/hostile.yaml", OneObject("RigidBody: { velocity: [0, -1e38] }")), "hostile", "content/scenes/hostile.yaml:4", "-1e38 is out of range"),
        ["position off the world"] = (t => t.Write("scenes/hostile.yaml", "objects:\n  - { name: A, position: [0, 1e7] }\n"), "hostile", "content/scenes/hostile.yaml:2", "position: 1e7 is out of range"),
        ["pixel density of 1e-30"] = (t => t.Write("art/hostile/sprites.yaml", "sprites:\n  - { name: a, file: a.svg, pixels_per_unit: 1e-30 }\n"), "main_menu", "content/art/hostile/sprites.yaml:2", "'pixels_per_unit': 1e-30 is out of range"),
        ["collider of 1e-30"] = (t => t.Write("scenes/hostile.yaml", OneObject("BoxCollider: { size: [1e-30, 1] }")), "hostile", "content/scenes/hostile.yaml:4", "must be greater than 0 (at least 0.0001)"),
        ["unnamed number of 1e30"] = (t =>
        {
            // This track names no component, so its value is held to the general range of a
            // million either way.
            t.Write("animators/hostile.yaml", "states:\n  - name: s\n    clip:\n      tracks:\n        - { property: rotation, keys: [[0, 0], [1, 1e30]] }\n");
            t.Write("scenes/hostile.yaml", OneObject("SpriteRenderer: {}\n      - Animator: { controller: hostile }"));
        }, "hostile", "content/animators/hostile.yaml:5", "1e30 is out of range (it must be between -1000000 and 1000000)"),
        ["animated gravity scale of 1e30"] = (t =>
        {
            // Same number as in the case above, but the track names RigidBody.gravity_scale, so
            // the narrower range of that property applies, from -100 to 100, just as when a scene
            // sets it directly.
            t.Write("animators/hostile.yaml", "states:\n  - name: s\n    clip:\n      tracks:\n        - { component: RigidBody, property: gravity_scale, keys: [[0, 1], [1, 1e30]] }\n");
            t.Write("scenes/hostile.yaml", OneObject("RigidBody: {}\n      - Animator: { controller: hostile }"));
        }, "hostile", "content/animators/hostile.yaml:5", "1e30 is out of range (it must be between -100 and 100)"),
        ["tag on a component"] = (t => t.Write("scenes/hostile.yaml", "objects:\n  - name: A\n    components:\n      - !System.Diagnostics.Process { RigidBody: {} }\n"), "hostile", "content/scenes/hostile.yaml:4", "YAML tags (!System.Diagnostics.Process) are not allowed"),
        ["tag on a text"] = (t => t.Write("texts/hostile.yaml", "hostile_text: { English: !System.Diagnostics.Process x, Russian: y }\n"), "chamber_1_level_1", "content/texts/hostile.yaml:1", "YAML tags"),
        ["file over the size bound"] = (t => t.Write("scenes/hostile.yaml", "objects: []\n#" + new string('x', 1024 * 1024) + "\n"), "hostile", "content/scenes/hostile.yaml", "larger than 1 MB"),
        ["scene file a FIFO"] = (t => Storage.Hostile.Make(Path.Combine(t.root, "scenes/hostile.yaml"), "fifo"), "hostile", "content/scenes/hostile.yaml", "the file is not a regular file"),
        ["text table a link to /dev/zero"] = (t => Storage.Hostile.Make(Path.Combine(t.root, "texts/hostile.yaml"), "zero"), "chamber_1_level_1", "content/texts/hostile.yaml", "the file is not a regular file"),
        ["art a FIFO"] = (t => { t.SpriteScene(Picture); File.Delete(Path.Combine(t.root, "art/hostile/pic.svg")); Storage.Hostile.Make(Path.Combine(t.root, "art/hostile/pic.svg"), "fifo"); }, "hostile", "content/art/hostile/sprites.yaml:2", "the file is not a regular file"),
        ["scene over the object bound through a template"] = (t =>
        {
            // Each use of this template makes 1001 objects: the object itself and 1000 children.
            t.Write("templates/hostile_many.yaml", "children:\n" + string.Concat(Enumerable.Repeat("  - {}\n", 1000)));
            t.Write("scenes/hostile.yaml", "objects:\n" + string.Concat(Enumerable.Repeat("  - { template: hostile_many }\n", 101)));
        }, "hostile", "content/scenes/hostile.yaml:101", "more than 100000 objects"),
        ["curve over the key bound"] = (t =>
        {
            // The times 0 to 10,000 make 10,001 keys, one more than allowed. They rise steadily
            // and the values are plain zeros, so only the count can be refused.
            var keys = string.Join(", ", Enumerable.Range(0, 10_001).Select(i => $"[{i}, 0]"));
            t.Write("animators/hostile.yaml", "states:\n  - name: s\n    clip:\n      tracks:\n        - { property: rotation, keys: [" + keys + "] }\n");
            t.Write("scenes/hostile.yaml", OneObject("SpriteRenderer: {}\n      - Animator: { controller: hostile }"));
        }, "hostile", "content/animators/hostile.yaml:5", "10001 keys, more than the 10000"),
        ["sprite file climbs out"] = (t => t.Write("art/hostile/sprites.yaml", "sprites:\n  - { name: a, file: ../../secret.svg }\n"), "main_menu", "content/art/hostile/sprites.yaml:2", "must be a path inside content/art"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Hostile_content_ends_in_one_line_naming_the_file(string name)
    {
        var (setup, scene, file, problem) = CaseTable[name];
        // Runs before the host exists, so the host finds the changed files whenever it reads them.
        setup(this);
        // Loading is synchronous, so it runs on another thread where the test can stop waiting for
        // it. Creation, loading and stepping are all inside, and an error from any of them reaches
        // the assertion.
        var run = Task.Run(() =>
        {
            using var host = Hosts.Create(o => o.ContentRoot = root);
            host.LoadScene(scene);
            // A level is loaded together with its interface. The missing text key depends on this,
            // because its error is expected in level_ui.yaml.
            if (Nestward.Level.LevelScene.IsLevel(scene)) host.Engine.Scenes.LoadSceneNow("level_ui", additive: true);
            host.Step(3);
        });
        // A hang shows as a TimeoutException instead of the content error.
        var error = await Assert.ThrowsAsync<ContentException>(() => run.WaitAsync(Limit));
        // The message must open with the path as seen from the content folder, not with the
        // temporary location of the copy.
        Assert.StartsWith(file, error.Message);
        Assert.Contains(problem, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public async Task A_scene_of_a_hundred_thousand_siblings_loads_and_unloads_in_linear_time()
    {
        // Exactly 100,000 objects, the largest number the object bound lets through, since only
        // more than that is refused.
        var text = new StringBuilder("objects:\n");
        for (int i = 0; i < 100_000; i++) text.Append("  - {}\n");
        Write("scenes/hostile.yaml", text.ToString());
        // There is no stopwatch: the time limit stands in for the claim. Work that compares each
        // sibling with all the others would take about 10,000,000,000 steps and should not finish
        // in time.
        var run = Task.Run(() =>
        {
            using var host = Hosts.Create(o => o.ContentRoot = root);
            host.LoadScene("hostile");
            Assert.Equal(100_000, host.Engine.Scenes.ActiveScene!.RootObjects.Count);
            // Loading another scene makes the first one unload, so removal of the siblings is
            // timed too.
            host.LoadScene("main_menu");
            host.Step();
        });
        // Awaiting rethrows whatever failed inside the task, so the count assertion above is not
        // lost, and a timeout fails the test.
        await run.WaitAsync(Limit);
    }

    [Fact]
    public void An_svg_draws_without_what_it_references_outside_itself_and_asks_no_server()
    {
        // Counts the requests that reach it, so an attempt to fetch anything is seen without a
        // real network.
        using var server = new LocalHttpServer();
        // Lies beside the content root, not in it, and really exists, so a missing file cannot be
        // the reason it goes unused.
        var secret = Path.Combine(Path.GetDirectoryName(root)!, "outside.png");
        File.WriteAllBytes(secret, [0x89, 0x50, 0x4E, 0x47]);
        // Tries several ways to reach out: a stylesheet instruction, a CSS import, a CSS fill, and
        // images by web address, file address and relative path. The plain rectangle at the end
        // must still make the picture loadable.
        string svg = "<svg xmlns='http://www.w3.org/2000/svg' xmlns:xlink='http://www.w3.org/1999/xlink' width='10' height='10'>"
            + "<?xml-stylesheet href='" + server.Url + "style.css'?>"
            + "<style>@import url(" + server.Url + "a.css); rect { fill: url(" + server.Url + "p.svg#x) }</style>"
            + $"<image href='{server.Url}pic.png' width='10' height='10'/>"
            + $"<image xlink:href='file://{secret}' width='10' height='10'/>"
            + "<image href='../../outside.png' width='10' height='10'/>"
            + "<rect width='10' height='10' fill='#c84'/></svg>";
        SpriteScene(svg);
        // Capturing starts before the host is created so that messages written during loading are
        // caught.
        using var log = Log.Capture();
        using var host = Hosts.Create(o => o.ContentRoot = root);
        host.LoadScene("hostile");
        var sprite = host.Get<SpriteRenderer>("A").Sprite!;
        Assert.True(sprite.Texture.Width > 0);
        Assert.NotEmpty(sprite.Texture.Pixels); // headless hosts paint art when its pixels are read
        // Checked only after the pixels were read. Before the painting, a count of zero would
        // prove little, as nothing might have been resolved yet.
        Assert.Equal(0, server.Requests);
        // The references must be reported and not dropped silently, so that an author can see why
        // part of a picture is missing.
        Assert.Contains(log.Texts, l => l.Contains("reference(s) outside the picture ignored", StringComparison.Ordinal));
    }
}
