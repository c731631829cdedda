using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Progress;

namespace Nestward.SaveStress;

/// <summary>
/// Saves progress in a loop until it is killed, for the crash-safety test: starts as the game
/// does over the folder given, then writes level 1's fly bonus counting up from the stored value,
/// printing "saved N;" after each write has returned.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Nestward.SaveStress <data folder>");
            return 2;
        }
        var engine = new Engine();
        StorageServices.Install(engine, args[0]);
        var level = GameState.Instance[0, 0];
        var stdout = Console.Out;
        for (uint n = level.FlyBonus + 1; ; n++)
        {
            level.FlyBonus = n;
            // One write call per line, so a kill never leaves half a number behind.
            stdout.Write($"saved {n};\n");
            stdout.Flush();
        }
    }
}
