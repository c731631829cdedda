using System.Diagnostics;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Finds a TrueType font with the glyphs every language of the game needs (Latin with its
/// accents, and Cyrillic): <c>NESTWARD_FONT</c> when set, else the system's own (fontconfig and
/// the distributions' paths on Linux, the Fonts folders on Windows, the font folders on macOS),
/// else the font shipped beside the game. A Latin-only font would show Russian texts as
/// question marks, so only families known to cover both are taken from the system.
/// </summary>
public static class FontLocator
{
    public const string OverrideVariable = "NESTWARD_FONT";
    /// <summary>Asks for a sans font that covers Russian; fontconfig answers with its best match.</summary>
    public const string FontconfigPattern = "sans-serif:lang=ru";
    private const int FcMatchTimeoutMs = 3000;
    /// <summary>The free font every archive carries, with its licence, in a folder of this name beside the content.</summary>
    public const string ShippedFontFolder = "fonts";
    public const string ShippedFontFile = "DejaVuSans.ttf";

    /// <summary>Linux: when fontconfig is missing or names no usable file.</summary>
    public static readonly string[] LinuxPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    /// <summary>Windows: families that ship with every version the game runs on and cover Cyrillic.</summary>
    public static readonly string[] WindowsFiles = { "segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf" };

    /// <summary>macOS: the same families as the system installs them.</summary>
    public static readonly string[] MacFiles = { "Arial.ttf", "Verdana.ttf", "Tahoma.ttf", "Arial Unicode.ttf" };

    /// <summary>The font file to use on this machine; throws <see cref="FileNotFoundException"/> when there is none.</summary>
    public static string FindDefaultFontPath()
    {
        var env = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(env))
        {
            if (File.Exists(env)) return env;
            throw new FileNotFoundException($"{OverrideVariable} names '{env}', which does not exist", env);
        }
        return Find(HostSystems.Current, Environment.GetEnvironmentVariable, IsUsable, AskFontconfig, ShippedFontPaths(AppContext.BaseDirectory))
            ?? throw new FileNotFoundException(
                $"no TrueType font with Cyrillic glyphs was found (none of the system's fonts the game knows, and no {ShippedFontFolder}/{ShippedFontFile} beside the game); " +
                $"reinstall the game or set {OverrideVariable} to a .ttf file");
    }

    public static Font LoadDefault()
    {
        var path = FindDefaultFontPath();
        Log.Info($"default font: {path}");
        return new Font("default", path);
    }

    /// <summary>
    /// The first usable font in the order for that system: fontconfig's answer (Linux only), the
    /// system's known files, then the shipped font's places. Null when none is usable.
    /// </summary>
    public static string? Find(HostSystem system, Func<string, string?> variable, Func<string, bool> usable, Func<string?> fontconfig, IEnumerable<string> shipped)
    {
        // Only Linux desktops answer through fontconfig; elsewhere a stray fc-match is not the system's choice.
        var matched = system == HostSystem.Linux ? fontconfig() : null;
        if (matched != null && IsTrueType(matched) && usable(matched)) return matched;
        foreach (var path in SystemPaths(system, variable)) if (usable(path)) return path;
        foreach (var path in shipped) if (usable(path)) return path;
        return null;
    }

    /// <summary>Where the system keeps fonts the game can use, machine-wide ones first.</summary>
    public static IEnumerable<string> SystemPaths(HostSystem system, Func<string, string?> variable)
    {
        switch (system)
        {
            case HostSystem.Windows:
                var windows = NonEmpty(variable("WINDIR")) ?? NonEmpty(variable("SystemRoot")) ?? @"C:\Windows";
                var folders = new List<string> { windows.TrimEnd('\\') + @"\Fonts" };
                // Fonts a user installed without administrator rights.
                if (NonEmpty(variable("LOCALAPPDATA")) is { } local) folders.Add(local.TrimEnd('\\') + @"\Microsoft\Windows\Fonts");
                return folders.SelectMany(f => WindowsFiles.Select(file => f + '\\' + file));
            case HostSystem.MacOS:
                var macFolders = new List<string> { "/System/Library/Fonts/Supplemental", "/Library/Fonts" };
                if (NonEmpty(variable("HOME")) is { } home) macFolders.Add(home.TrimEnd('/') + "/Library/Fonts");
                return macFolders.SelectMany(f => MacFiles.Select(file => f + '/' + file));
            default:
                return LinuxPaths;
        }
    }

    /// <summary>
    /// Where the shipped font lies for a game in <paramref name="gameFolder"/>: beside it (the
    /// Windows folder), one up (the Linux archive's bin/), or in the bundle's Resources (macOS).
    /// </summary>
    public static IEnumerable<string> ShippedFontPaths(string gameFolder)
    {
        foreach (var relative in new[] { ".", "..", Path.Combine("..", "Resources") })
            yield return Path.GetFullPath(Path.Combine(gameFolder, relative, ShippedFontFolder, ShippedFontFile));
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static bool IsUsable(string path) => File.Exists(path) && FontFile.Problem(path) == null;

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", $"-f %{{file}} \"{FontconfigPattern}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(FcMatchTimeoutMs)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed: the fallbacks decide
        }
    }
}
