/*
 * Turns the public static methods of this assembly that carry a BenchAttribute into commands,
 * found by reflection and sorted by name in ordinal order. Main runs the one whose name equals the
 * first argument, or with 'all' each in turn.
 */
using System.Reflection;

namespace Nestward.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Select(m => (Method: m, Attr: m.GetCustomAttribute<BenchAttribute>()))
            .Where(x => x.Attr != null)
            .OrderBy(x => x.Attr!.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: Nestward.Bench NAME [args]   (or 'all')");
            foreach (var (_, a) in benches) Console.WriteLine($"  {a!.Name,-24} {a.Description}");
            return args.Length == 0 ? 1 : 0;
        }
        var rest = args.Skip(1).ToArray();
        var chosen = args[0] == "all" ? benches : benches.Where(b => b.Attr!.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named '{args[0]}'; 'list' shows them");
            return 2;
        }
        foreach (var (m, a) in chosen)
        {
            Console.WriteLine($"== {a!.Name}: {a.Description}");
            // The array is wrapped so that it arrives as the method's single string[] parameter;
            // an exception thrown inside ends the whole run.
            m.Invoke(null, new object[] { rest });
        }
        return 0;
    }
}
