using Nestward.Platform.Hosting;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Tarnwick.Security;

namespace Nestward.Fuzz;

/// <summary>
/// Writes the seed inputs of every target: saves (signed records, and a file as it lies on disk),
/// a preferences file and remote answers as the game writes and expects them, a real art cache
/// entry, and one real file of each content kind behind its kind byte.
/// </summary>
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

    private static string Folder(string dir, string name)
    {
        var folder = Path.Combine(dir, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void MakePreferences(string folder)
    {
        var store = PreferencesStore.InFolder(folder);
        store.SetString(SavingAndSigningTools.kSignatureKey, Convert.ToBase64String(new byte[32]));
        store.SetString("remote_config.url", "https://example.org/config");
        store.SetInt("language", 2);
        store.SetFloat("volume", 0.75f);
        store.Flush();
        File.Move(store.FilePath, Path.Combine(folder, "preferences.seed"));
    }

    private static void MakeArtEntry(string folder)
    {
        var work = Directory.CreateTempSubdirectory("nestward-fuzz-corpus-").FullName;
        try
        {
            var (cache, svg) = ArtCacheTarget.Fresh(work);
            cache.Rasterize(svg, ArtCacheTarget.Scale);
            File.Copy(cache.Find(svg, ArtCacheTarget.Scale).Entry, Path.Combine(folder, "entry.art"), overwrite: true);
        }
        finally { Directory.Delete(work, recursive: true); }
    }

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
        // The first byte chooses the save target's mode: 1 signs the record, 0 takes the file as it is.
        File.WriteAllBytes(Path.Combine(save, "defaults.bin"), [1, .. GameDataFormat.Serialise(data)]);
        data.levelData[0, 0].isPassed = true;
        data.levelData[0, 0].flyBonus = 3;
        File.WriteAllBytes(Path.Combine(save, "one_level.bin"), [1, .. GameDataFormat.Serialise(data)]);
        File.WriteAllBytes(Path.Combine(save, "on_disk.bin"), [0, .. SavingAndSigningTools.Encrypt(GameDataFormat.Serialise(data))]);
        MakePreferences(Folder(dir, "preferences"));
        var remote = Folder(dir, "remote");
        File.WriteAllText(Path.Combine(remote, "answer.json"), "{\"showAdAfterNReloads\": 12, \"b\": -3, \"other\": \"x\"}");
        File.WriteAllText(Path.Combine(remote, "nested.json"), "{\"b\": 1, \"list\": [1, 2.5, {\"c\": null}], \"t\": true}");
        MakeArtEntry(Folder(dir, "artcache"));
        var root = GameHost.FindContentRoot();
        foreach (var (kind, file) in ContentSeeds)
        {
            var bytes = File.ReadAllBytes(Path.Combine(root, file));
            // A scene seed wraps the stored object as a one-object scene.
            if (kind == "scene") bytes = System.Text.Encoding.UTF8.GetBytes("objects:\n  - template: fly\n    name: Fly1\n    position: [1, 2]\n  - name: Shelf\n    layer: StaticPlatform\n    components:\n      - BoxCollider: { size: [3, 0.2] }\n      - SpriteRenderer: { sprite: fly_mark_empty, sorting_order: 2 }\n");
            // The whole list is large; its first entries show the format.
            if (kind == "sprites") bytes = System.Text.Encoding.UTF8.GetBytes("sprites:\n  - name: a\n    file: bug/bug_idle_0.svg\n  - name: b\n    file: bug/bug_jump.svg\n    pixels_per_unit: 120\n    pivot: [0.5, 0]\n");
            var seed = new byte[bytes.Length + 1];
            seed[0] = (byte)Array.IndexOf(FuzzTargets.ContentKinds, kind);
            bytes.CopyTo(seed, 1);
            File.WriteAllBytes(Path.Combine(content, kind + ".seed"), seed);
        }
        Console.WriteLine($"seed inputs written to {dir}");
        return 0;
    }
}
