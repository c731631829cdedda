/*
 * Writes starting inputs for fuzzing under a given directory: serialised save records go to
 * "save", and content seeds, each a kind byte followed by YAML, go to "content". Make creates both
 * folders, writes the saves, then walks ContentSeeds against the content root. Existing files of
 * the same names are overwritten. A failed read or write escapes as an exception, so 0 is returned
 * only once everything is written.
 */
using Nestward.Platform.Hosting;
using Nestward.Progress;

namespace Nestward.Fuzz;

/// <summary>Writes the seed inputs: a real save plaintext, and one real file of each content kind behind its kind byte.</summary>
public static class Corpus
{
    private static readonly (string Kind, string File)[] ContentSeeds =
    {
        ("scene", "templates/fly.yaml"),
        ("settings", "settings.yaml"),
        ("animator", "animators/fly.yaml"),
        ("audio", "audio/jump.yaml"),
        ("sprites", "art/sprites.yaml"),
        ("texts", "texts/level.yaml"),
        ("solution", "solutions/chamber_1_level_1.yaml"),
    };

    public static int Make(string dir)
    {
        var save = Path.Combine(dir, "save");
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(save);
        Directory.CreateDirectory(content);
        var data = new GameData
        {
            levelData = new LevelData[GameDataFormat.Rooms, GameDataFormat.Levels],
            musicOn = true,
            soundsOn = true,
            systemLanguage = LanguageCode.English,
        };
        File.WriteAllBytes(Path.Combine(save, "defaults.bin"), GameDataFormat.Serialise(data));
        // Changes the same record already written as defaults.bin, so that write must come first
        // or both seeds would hold a passed level.
        data.levelData[0, 0].isPassed = true;
        data.levelData[0, 0].flyBonus = 3;
        File.WriteAllBytes(Path.Combine(save, "one_level.bin"), GameDataFormat.Serialise(data));
        var root = GameHost.FindContentRoot();
        foreach (var (kind, file) in ContentSeeds)
        {
            // Runs for scene and sprites too, whose bytes are replaced below, so their listed
            // files must still exist.
            var bytes = File.ReadAllBytes(Path.Combine(root, file));
            // A scene seed wraps the stored object as a one-object scene.
            if (kind == "scene") bytes = System.Text.Encoding.UTF8.GetBytes("objects:\n  - template: fly\n    name: Fly1\n    position: [1, 2]\n  - name: Shelf\n    layer: StaticPlatform\n    components:\n      - BoxCollider: { size: [3, 0.2] }\n      - SpriteRenderer: { sprite: fly_mark_empty, sorting_order: 2 }\n");
            // The whole list is large; its first entries show the format.
            if (kind == "sprites") bytes = System.Text.Encoding.UTF8.GetBytes("sprites:\n  - name: a\n    file: bug/bug_idle_0.svg\n  - name: b\n    file: bug/bug_jump.svg\n    pixels_per_unit: 120\n    pivot: [0.5, 0]\n");
            // One byte longer than the content: 10 bytes of YAML give an 11-byte seed, with the
            // YAML at 1 to 10.
            var seed = new byte[bytes.Length + 1];
            // The kind's position in ContentKinds is the byte, so reordering that array changes
            // what seeds already written mean.
            seed[0] = (byte)Array.IndexOf(FuzzTargets.ContentKinds, kind);
            bytes.CopyTo(seed, 1);
            File.WriteAllBytes(Path.Combine(content, kind + ".seed"), seed);
        }
        Console.WriteLine($"seed inputs written to {dir}");
        return 0;
    }
}
