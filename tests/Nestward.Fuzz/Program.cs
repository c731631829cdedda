using SharpFuzz;

namespace Nestward.Fuzz;

/// <summary>
/// The fuzzing driver: <c>Nestward.Fuzz save|content</c> runs under afl-fuzz (see fuzz.sh), reading
/// one input per run from standard input. <c>--replay FILE…</c> runs the target on files once,
/// outside the fuzzer, to look at a crash.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--make-corpus") return Corpus.Make(args[1]);
        if (args.Length == 0 || (args[0] != "save" && args[0] != "content"))
        {
            Console.Error.WriteLine("usage: Nestward.Fuzz save|content [--replay FILE...] | --make-corpus DIR");
            return 2;
        }
        Action<ReadOnlySpan<byte>> target = args[0] == "save" ? FuzzTargets.Save : FuzzTargets.Content;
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
