using System.Diagnostics;

namespace Nestward.Platform.Rendering;

/// <summary>
/// Finds a TrueType font that has Cyrillic glyphs: first through fontconfig (<c>fc-match</c>),
/// then at the common paths of Linux distributions. Fails with a message that says what to
/// install, because drawing Russian texts with a Latin-only font would show question marks.
/// </summary>
public static class FontLocator
{
    /// <summary>Asks for a sans font that covers Russian; fontconfig answers with its best match.</summary>
    public const string FontconfigPattern = "sans-serif:lang=ru";
    private const int FcMatchTimeoutMs = 3000;

    /// <summary>Fallbacks in order when fontconfig is missing or names no usable file.</summary>
    public static readonly string[] FallbackPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    /// <summary>The font file to use; throws <see cref="FileNotFoundException"/> when there is none.</summary>
    public static string FindDefaultFontPath()
    {
        var env = Environment.GetEnvironmentVariable("NESTWARD_FONT");
        if (!string.IsNullOrEmpty(env))
        {
            if (File.Exists(env)) return env;
            throw new FileNotFoundException($"NESTWARD_FONT names '{env}', which does not exist", env);
        }
        var matched = AskFontconfig();
        if (matched != null && IsTrueType(matched) && File.Exists(matched)) return matched;
        foreach (var p in FallbackPaths) if (File.Exists(p)) return p;
        throw new FileNotFoundException(
            "no TrueType font with Cyrillic glyphs was found (fc-match found none and no DejaVu, Liberation or Noto Sans file exists); " +
            "install fonts-dejavu-core or set NESTWARD_FONT to a .ttf file");
    }

    public static Font LoadDefault() => new("default", FindDefaultFontPath());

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
