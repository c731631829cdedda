using System.Text;
using Nestward.Level;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Content;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Fuzz;

/// <summary>
/// The readers that take bytes from outside the program: the save file, the preferences store,
/// the remote configuration (its answer and its cache), an art cache entry, and the content
/// loader (one YAML file of each kind). Each target accepts only its reader's own clean refusal —
/// "not a save", one content error — and lets anything else escape, which the fuzzer counts as a
/// crash. The regression tests call the same targets on every input kept in the corpus.
/// </summary>
public static class FuzzTargets
{
    /// <summary>Every target by the name fuzz.sh and the corpus folders use.</summary>
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>
    {
        ["save"] = b => SaveFileTarget.Run(b),
        ["preferences"] = b => PreferencesTarget.Run(b),
        ["remote"] = b => RemoteConfigTarget.Run(b),
        ["artcache"] = b => ArtCacheTarget.Run(b),
        ["content"] = b => Content(b),
    };

    /// <summary>The kinds of content file, chosen by the input's first byte.</summary>
    public static readonly string[] ContentKinds = { "scene", "settings", "animator", "audio", "sprites", "texts", "solution" };

    public static void Content(ReadOnlySpan<byte> input)
    {
        if (input.Length == 0) return;
        var kind = ContentKinds[input[0] % ContentKinds.Length];
        var text = Encoding.UTF8.GetString(input[1..]);
        try { Read(kind, text); }
        catch (ContentException) { }
    }

    private static void Read(string kind, string text)
    {
        // A fresh game for every input: what one input leaves behind (kept objects, caches) must
        // not decide how the next one runs, or the fuzzer cannot tell paths apart.
        using var h = new GameHost(GameSetup.HostOptions());
        var ctx = new ContentContext(h.Content, "fuzz/" + kind + ".yaml");
        switch (kind)
        {
            case "scene":
                h.LoadSceneFromYaml(text, "fuzz_scene");
                h.Step(2);
                break;
            case "settings":
                h.Content.ParseSettings(text);
                break;
            case "animator":
                AnimatorControllerReader.Read(text, "fuzz", ctx);
                break;
            case "audio":
                AudioRecipeReader.Parse(text, "fuzz", ctx);
                break;
            case "sprites":
                new SpriteLibrary(Path.Combine(h.Content.Root, "art")).Parse(text, "fuzz/sprites.yaml");
                break;
            case "texts":
                new TextTable().Add(YamlFile.ReadText(text, ctx));
                break;
            case "solution":
                var file = Path.Combine(Scratch.Folder("solution"), "solution.yaml");
                File.WriteAllText(file, text);
                Solution.Load(file, "fuzz/solution.yaml");
                break;
        }
    }
}
