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
/// The two readers that take bytes from outside the program: the save reader (a decrypted
/// plaintext to the progress record) and the content loader (one YAML file of each kind). Each
/// target accepts only its own clean refusal — "not a save", or one content error — and lets
/// anything else escape, which the fuzzer counts as a crash. The regression tests call the same
/// targets on every input kept in the corpus.
/// </summary>
public static class FuzzTargets
{
    /// <summary>The kinds of content file, chosen by the input's first byte.</summary>
    public static readonly string[] ContentKinds = { "scene", "settings", "animator", "audio", "sprites", "texts", "solution" };

    public static void Save(ReadOnlySpan<byte> input)
    {
        try { GameDataFormat.Deserialise(input.ToArray()); }
        catch (InvalidDataException) { }
    }

    private static GameHost? host;

    /// <summary>One headless game over the repository's content, made once and reused across inputs.</summary>
    private static GameHost Host => host ??= new GameHost(GameSetup.HostOptions());

    /// <summary>Closes the shared game, releasing its kept singletons (tests call it when done).</summary>
    public static void Reset()
    {
        host?.Dispose();
        host = null;
    }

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
        var h = Host;
        var ctx = new ContentContext(h.Content, "fuzz/" + kind + ".yaml");
        switch (kind)
        {
            case "scene":
                try
                {
                    h.LoadSceneFromYaml(text, "fuzz_scene");
                    h.Step(2);
                }
                finally { h.Engine.Scenes.LoadSceneNow(GameSetup.FirstScene); }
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
                var file = Path.Combine(Path.GetTempPath(), $"nestward-fuzz-{Environment.ProcessId}.yaml");
                File.WriteAllText(file, text);
                try { Solution.Load(file, "fuzz/solution.yaml"); }
                finally { File.Delete(file); }
                break;
        }
    }
}
