/*
 * Runs one packaging step per process: the first argument picks it, the rest go by position to the
 * class that does the work, and the exit code tells the calling script the outcome.
 */
namespace Nestward.Packaging;

/// <summary>
/// The packaging steps publish.sh calls:
/// <c>icon SVG OUT.ico|OUT.icns</c>, <c>mac-app PUBLISH CONTENT FONTS ICNS VERSION OUT_DIR</c>, <c>check-mac-app BUNDLE</c>, <c>notices DEPS_JSON OUT.txt</c>, <c>zip FOLDER OUT.zip</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Each pattern fixes the argument count as well as the first word, so "zip" with one path
        // falls through to the usage text and exit code 2.
        switch (args)
        {
            case ["icon", var svg, var output]:
                IconFile.Write(svg, output);
                return 0;
            case ["mac-app", var publish, var content, var fonts, var icns, var version, var output]:
                Console.WriteLine(MacAppBundle.Build(publish, content, fonts, icns, version, output));
                return 0;
            case ["check-mac-app", var bundle]:
                var problems = MacAppBundle.Problems(bundle);
                foreach (var p in problems) Console.Error.WriteLine($"{bundle}: {p}");
                return problems.Count == 0 ? 0 : 1;
            case ["notices", var deps, var output]:
                // The text is composed before the file is opened, so a package missing from the
                // folder throws with the output untouched.
                File.WriteAllText(output, ThirdPartyNotices.Write(deps, ThirdPartyNotices.PackagesFolder()));
                return 0;
            case ["zip", var folder, var zip]:
                ZipPacker.Pack(folder, zip);
                return 0;
            default:
                Console.Error.WriteLine("usage: icon SVG OUT.ico|OUT.icns | mac-app PUBLISH CONTENT FONTS ICNS VERSION OUT_DIR | check-mac-app BUNDLE | notices DEPS_JSON OUT.txt | zip FOLDER OUT.zip");
                return 2;
        }
    }
}
