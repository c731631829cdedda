using SharpFuzz;

namespace Nestward.Fuzz;

/// <summary>
/// The fuzzing driver: <c>Nestward.Fuzz TARGET</c> (a name in <see cref="FuzzTargets.All"/>) runs under afl-fuzz (see fuzz.sh), reading
/// one input per run from standard input. <c>--replay FILE…</c> runs the target on files once,
/// outside the fuzzer, to look at a crash.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--make-corpus") return Corpus.Make(args[1]);
        if (args.Length == 0 || !FuzzTargets.All.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"usage: Nestward.Fuzz {string.Join('|', FuzzTargets.All.Keys)} [--replay FILE...] | --make-corpus DIR");
            return 2;
        }
        if (args.Length > 1 && args[1] == "--replay")
        {
            foreach (var f in args.Skip(2)) target(File.ReadAllBytes(f));
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            target(buffer.ToArray());
        });
        return 0;
    }
}
