/*
 * Times the progress store against a real folder. Run installs the storage services into a fresh
 * engine, then measures a guarded read, serialising alone, a saving write and a load, so the load
 * comes after the writes.
 */
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Tarnwick.Security;

namespace Nestward.Bench;

/// <summary>The progress store's costs: a guarded read re-signs the record, a write saves it to disk.</summary>
public static class ProgressBench
{
    [Bench("progress", "guarded read (serialise + HMAC) and write (serialise, sign, encrypt, two flushed files) [folder]")]
    public static void Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Directory.CreateTempSubdirectory("nestward-bench-").FullName;
        var engine = new Engine();
        try
        {
            StorageServices.Install(engine, folder);
            var state = GameState.Instance;
            var level = state[0, 7];
            // The results are summed and printed at the end, which keeps the measured work from
            // being dropped as unused.
            uint sink = 0;
            Measure.Print("guarded read (FlyBonus)", Measure.Run(200, 5000, () => sink += level.FlyBonus));
            var data = state.Record;
            Measure.Print("serialise record", Measure.Run(200, 5000, () => sink += (uint)GameDataFormat.Serialise(data).Length));
            uint n = 0;
            Measure.Print("write (FlyBonus, saved to disk)", Measure.Run(20, 300, () => level.FlyBonus = ++n));
            Measure.Print("load (TryLoadResults)", Measure.Run(20, 1000, () => SavingAndSigningTools.TryLoadResults(ref data, SaveLocation.FromServices(engine.Services))));
            Console.WriteLine($"save folder: {folder} (writes flush to its disk; {sink % 2})");
        }
        finally
        {
            engine.Shutdown();
            // Only the temporary folder made here is deleted, once the engine has shut down; a
            // folder passed in stays, with its saves.
            if (args.Length == 0) Directory.Delete(folder, recursive: true);
        }
    }
}
