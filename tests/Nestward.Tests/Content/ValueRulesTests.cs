/*
 * Feeds one table of written values through the readers of eight kinds of content file, and
 * expects the same reading or the same error from each kind that has a fitting field. Kinds()
 * pairs YAML texts, in which VALUE marks the spot to fill, with a Read function that parses the
 * finished text and returns the field under test as a string. Rows gives the sort of field, the
 * text to write and the expected outcome, and the theory joins the two and loops over the kinds.
 * The sprite and solution entries also put files into a temporary folder that the test instance
 * owns.
 */
using Nestward.Level;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Audio.Synthesis;
using Nestward.Platform.Content;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Tests.Animation;
using Nestward.Tests.Support;
using Nestward.UI;

namespace Nestward.Tests.Content;

/// <summary>
/// The value rules are one set: a bool, an enum name, a number or a misspelt key written in any
/// kind of content file reads the same way or fails with the same one-line error.
/// </summary>
public sealed class ValueRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each row of a theory, so each row has its own folder and
    /// files such as s.yaml cannot leak from one row to the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("nestward-values-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// One file kind: which of its fields holds a bool, an enum (and a name of it), a number, and
    /// how to read a file with <c>VALUE</c> put in that field. A kind without such a field has null.
    /// </summary>
    private sealed record Kind(string File, string? Bool, (string Yaml, string Name)? Enum, string? Number, string? Unknown, Func<string, string> Read);

    /// <summary>
    /// An instance method and not a static table, because some of the Read functions capture dir.
    /// File must equal the name the reader puts at the start of its errors, since the theory
    /// compares the two.
    /// </summary>
    private Kind[] Kinds() =>
    [
        new("<scene fixture>",
            "objects:\n  - name: A\n    components:\n      - BoxCollider: { is_trigger: VALUE }\n",
            ("objects:\n  - name: A\n    components:\n      - CapsuleCollider: { direction: VALUE }\n", "Horizontal"),
            "objects:\n  - name: A\n    components:\n      - RigidBody: { gravity_scale: VALUE }\n",
            "objects:\n  - name: A\n    components:\n      - BoxCollider: { colour_typo: 1 }\n",
            yaml => Scene(yaml, template: false)),
        new("<template t>",
            "components:\n  - BoxCollider: { is_trigger: VALUE }\n",
            ("components:\n  - CapsuleCollider: { direction: VALUE }\n", "Horizontal"),
            "components:\n  - RigidBody: { gravity_scale: VALUE }\n",
            "components:\n  - BoxCollider: { colour_typo: 1 }\n",
            yaml => Scene(yaml, template: true)),
        new("content/animators/test.yaml",
            "states:\n  - { name: s, loop: VALUE }\n",
            ("update_mode: VALUE\nstates:\n  - { name: s }\n", "Unscaled"),
            "states:\n  - { name: s, speed: VALUE }\n",
            "states:\n  - { name: s, colour_typo: 1 }\n",
            yaml =>
            {
                var c = AnimationFixtures.Controller(yaml);
                // The text itself tells which field was filled: only the enum text starts with
                // update_mode, and only the bool text holds "loop". That search ignores case
                // because the "shouted key" row writes LOOP; anything else is the speed text.
                return yaml.StartsWith("update_mode", StringComparison.Ordinal) ? c.UpdateMode.ToString()
                    : yaml.Contains("loop", StringComparison.OrdinalIgnoreCase) ? c.States[0].Loop.ToString() : Str(c.States[0].Speed);
            }),
        new("content/audio/x.yaml",
            "kind: sound\nlength: 1\nloop: VALUE\nlayers:\n  - { freq: 440 }\n",
            ("kind: sound\nlayers:\n  - { freq: 440, wave: VALUE }\n", "Triangle"),
            "kind: sound\nlayers:\n  - { freq: 440, gain: VALUE }\n",
            "kind: sound\nlayers:\n  - { freq: 440, colour_typo: 1 }\n",
            yaml =>
            {
                var r = (SoundRecipe)AudioRecipeReader.Parse(yaml, "x", new ContentContext(null, "content/audio/x.yaml"));
                // Same choice by content as for animators: "loop" in any case means the bool text,
                // "wave" the enum text, and what is left is the gain. A new field here needs a
                // word that the other texts don't contain.
                return yaml.Contains("loop", StringComparison.OrdinalIgnoreCase) ? r.Loop.ToString()
                    : yaml.Contains("wave", StringComparison.Ordinal) ? r.Layers[0].Voice.Wave.ToString() : Str(r.Layers[0].Voice.Gain);
            }),
        new("<settings>", null, null, "drag_threshold: VALUE\n", "drag_treshold: 3\n",
            yaml => Str(new ContentDatabase(dir).ParseSettings(yaml).DragThreshold)),
        new("content/art/sprites.yaml", null, null,
            "sprites:\n  - { name: a, file: a.svg, pixels_per_unit: VALUE }\n",
            "sprites:\n  - { name: a, file: a.svg, colour_typo: 1 }\n",
            yaml =>
            {
                // The sprite entry names a.svg, so a 4 by 4 picture of that name is put into the
                // folder the library is built on before the list is parsed.
                File.WriteAllText(Path.Combine(dir, "a.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4'/></svg>");
                var library = new SpriteLibrary(dir);
                library.Parse(yaml, "content/art/sprites.yaml");
                return Str(library.Get("a")!.PixelsPerUnit);
            }),
        new("content/texts/t.yaml", null, ("k: { VALUE: a, Russian: b, German: c, French: d, Spanish: e, Portuguese: f }\n", "English"), null, null,
            yaml =>
            {
                var table = new TextTable();
                table.Add(YamlFile.ReadText(yaml, new ContentContext(null, "content/texts/t.yaml")));
                // Here the enum name is a key and not a value, so there is no single field to
                // return. The sorted list of languages shows that the rewritten key was still
                // taken as English; the theory swaps in a matching expectation for this kind.
                return string.Join(",", table.Entries("k").Keys.Order());
            }),
        new("content/solutions/s.yaml",
            "scene: s\nframes: 10\nevents:\n  - { frame: 1, jump: VALUE }\n",
            ("scene: s\nframes: 10\nevents:\n  - { frame: 1, dir: VALUE }\n", "NotPressed"),
            null,
            "scene: s\nframes: 10\nevents:\n  - { frame: 1, colour_typo: 1 }\n",
            yaml =>
            {
                // Solution.Load reads from a path, so the text goes to disk first. The second
                // argument is the name that errors are expected to carry in place of the temporary
                // path.
                var path = Path.Combine(dir, "s.yaml");
                File.WriteAllText(path, yaml);
                var e = Solution.Load(path, "content/solutions/s.yaml").Events[0];
                return yaml.Contains("jump", StringComparison.OrdinalIgnoreCase) ? e.Jump.ToString() : e.Dir.ToString()!;
            }),
    ];

    /// <summary>
    /// The invariant culture keeps 0.5 from being printed as "0,5" on a machine with other number
    /// settings, which would fail the comparison with the row.
    /// </summary>
    private static string Str(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a component field through a real scene load. In both forms the object ends up being
    /// called A and has just one of the three colliders or bodies asked for below, so the component
    /// that is found tells which field to return. A ContentException from the loading calls passes
    /// straight through to the theory.
    /// </summary>
    private static string Scene(string yaml, bool template)
    {
        using var host = Hosts.Create();
        if (template)
        {
            host.AddTemplate("t", yaml);
            host.LoadSceneFromYaml("objects:\n  - { template: t, name: A }\n");
        }
        else host.LoadSceneFromYaml(yaml);
        var a = host.Find("A");
        if (a.GetComponent<CapsuleCollider>() is { } c) return c.Direction.ToString();
        if (a.GetComponent<RigidBody>() is { } b) return Str(b.GravityScale);
        return a.GetComponent<BoxCollider>()!.IsTrigger.ToString();
    }

    /// <summary>A row: the field it fills, the value written, and the value read or "!" and the error's words.</summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "bool", "TRUE", "True" },
        { "bool", "on", "True" },
        { "bool", "No", "False" },
        { "bool", "maybe", "!expected true or false, found 'maybe'" },
        { "enum", "SHOUTED", "=name" },
        { "enum", "snake_case", "=name" },
        { "enum", "Bogus", "!'Bogus' is not a" },
        { "enum", "A | B", "!is not a set of flags" },
        { "number", "0.5", "0.5" },
        { "number", "NaN", "!expected a finite number, found 'NaN'" },
        { "number", ".inf", "!expected a finite number, found '.inf'" },
        { "number", "1e40", "!1e40 is out of range" },
        { "number", "ten", "!expected a number, found 'ten'" },
        { "number", "1e30", "!1e30 is out of range (it must be" }, // finite, and still no number any field means
        { "number", "!System.Diagnostics.Process 0.5", "!YAML tags (!System.Diagnostics.Process) are not allowed" },
        { "bool", "!!bool true", "!YAML tags (tag:yaml.org,2002:bool) are not allowed" },
        { "unknown", "", "!has no field" },
        { "shouted key", "true", "True" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_value_reads_the_same_in_every_file_kind(string field, string value, string expected)
    {
        // Counts the kinds that were really tried, as kinds without the field are skipped
        // silently.
        int ran = 0;
        foreach (var kind in Kinds())
        {
            string? yaml;
            string want = expected;
            if (field == "enum")
            {
                if (kind.Enum is not { } e) continue;
                // The enum differs by kind, so the row only names a spelling and the text is made
                // from the kind's own name. For NotPressed, SHOUTED gives NOTPRESSED, and
                // snake_case puts an underscore before each capital but the first, giving
                // not_pressed. Other values, such as Bogus, are written as they stand.
                var written = value switch
                {
                    "SHOUTED" => e.Name.ToUpperInvariant(),
                    "snake_case" => string.Concat(e.Name.Select((ch, i) => i > 0 && char.IsUpper(ch) ? "_" + char.ToLowerInvariant(ch) : char.ToLowerInvariant(ch).ToString())),
                    _ => value,
                };
                yaml = e.Yaml.Replace("VALUE", written, StringComparison.Ordinal);
                // "=name" stands for the proper spelling of the kind's enum name, whatever way it
                // was written; the text table returns its whole key list instead.
                if (want == "=name") want = kind.File.Contains("texts", StringComparison.Ordinal) ? "English,French,German,Portuguese,Russian,Spanish" : e.Name;
            }
            else
            {
                // The "unknown" texts hold no VALUE, so the replacement below leaves them
                // unchanged and the row's empty value is never used.
                var template = field switch { "bool" or "shouted key" => kind.Bool, "number" => kind.Number, _ => kind.Unknown };
                if (template == null) continue;
                // Keys match ignoring case and underscores: "IS_TRIGGER" names is_trigger.
                if (field == "shouted key") template = System.Text.RegularExpressions.Regex.Replace(template, @"(\w+): VALUE", m => m.Groups[1].Value.ToUpperInvariant() + ": VALUE");
                yaml = template.Replace("VALUE", value, StringComparison.Ordinal);
            }
            ran++;
            if (want.StartsWith('!'))
            {
                var error = Assert.Throws<ContentException>(() => kind.Read(yaml));
                // Each error has to start with the name of its file and carry a real line number,
                // so that an author can find the spot.
                Assert.True(error.Message.StartsWith(kind.File + ":", StringComparison.Ordinal) && error.Line > 0, $"{kind.File}: {error.Message}");
                // The "!" is only the table's mark for a failure and is cut off. The rest need
                // only occur somewhere in the problem, which leaves room for words that differ by
                // kind, such as the enum's own name.
                Assert.Contains(want[1..], error.Problem);
                Assert.DoesNotContain('\n', error.Message);
            }
            else Assert.Equal(want, kind.Read(yaml));
        }
        // Without this a row could pass by skipping each kind. At present the bool rows reach five
        // kinds, enum and number six, and unknown seven.
        Assert.True(ran >= 3, $"only {ran} file kinds have a {field} field");
    }
}
