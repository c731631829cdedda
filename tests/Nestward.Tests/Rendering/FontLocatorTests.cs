using Nestward.Platform.Core;
using Nestward.Platform.Rendering;

namespace Nestward.Tests.Rendering;

public class FontLocatorTests
{
    private const string Shipped = "/game/fonts/DejaVuSans.ttf";

    private static Func<string, string?> Variables(string list)
    {
        var values = list.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }

    [Theory]
    // system, variables, fontconfig's answer, files present ('|' between) → the font chosen
    [InlineData(HostSystem.Windows, @"WINDIR=C:\WINDOWS;LOCALAPPDATA=C:\Users\ann\AppData\Local", null,
        @"C:\WINDOWS\Fonts\arial.ttf|C:\WINDOWS\Fonts\tahoma.ttf|C:\Users\ann\AppData\Local\Microsoft\Windows\Fonts\segoeui.ttf|" + Shipped,
        @"C:\WINDOWS\Fonts\arial.ttf")]
    [InlineData(HostSystem.Windows, @"SystemRoot=D:\Win", null, @"D:\Win\Fonts\segoeui.ttf|C:\Windows\Fonts\segoeui.ttf", @"D:\Win\Fonts\segoeui.ttf")]
    [InlineData(HostSystem.Windows, @"LOCALAPPDATA=C:\L", null, @"C:\L\Microsoft\Windows\Fonts\verdana.ttf|" + Shipped, @"C:\L\Microsoft\Windows\Fonts\verdana.ttf")]
    // A fontconfig answer means nothing off Linux, and Linux paths are not Windows fonts.
    [InlineData(HostSystem.Windows, "", "/usr/share/fonts/x.ttf", "/usr/share/fonts/x.ttf|/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf|" + Shipped, Shipped)]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann", null,
        "/Library/Fonts/Arial.ttf|/System/Library/Fonts/Supplemental/Verdana.ttf|/Users/ann/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Supplemental/Verdana.ttf")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann", null, "/Users/ann/Library/Fonts/Tahoma.ttf|" + Shipped, "/Users/ann/Library/Fonts/Tahoma.ttf")]
    [InlineData(HostSystem.MacOS, "HOME=/Users/ann", null, "/System/Library/Fonts/Helvetica.ttc|" + Shipped, Shipped)]
    [InlineData(HostSystem.Linux, "", "/fc/Noto.otf", "/fc/Noto.otf|/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/fc/Noto.otf")]
    // fontconfig's answer is skipped when it is not a TrueType file or is not there.
    [InlineData(HostSystem.Linux, "", "/fc/Bitmap.pcf.gz", "/fc/Bitmap.pcf.gz|/usr/share/fonts/noto/NotoSans-Regular.ttf|" + Shipped, "/usr/share/fonts/noto/NotoSans-Regular.ttf")]
    [InlineData(HostSystem.Linux, "", "/fc/gone.ttf", Shipped, Shipped)]
    [InlineData(HostSystem.Linux, "", null, "", null)]
    [InlineData(HostSystem.Windows, @"WINDIR=C:\Windows", null, "", null)]
    public void The_system_fonts_come_first_then_the_shipped_one(HostSystem system, string variables, string? fontconfig, string present, string? expected)
    {
        var files = present.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, FontLocator.Find(system, Variables(variables), files.Contains, () => fontconfig, new[] { "/elsewhere/fonts/DejaVuSans.ttf", Shipped }));
    }

    [Fact]
    public void The_shipped_font_is_found_in_each_archive_layout()
    {
        var root = Directory.CreateTempSubdirectory("nestward-fonts-").FullName;
        try
        {
            // Windows: beside the game; Linux: the archive's root above bin/; macOS: the bundle's Resources.
            var layouts = new[] { ("win", "win"), ("linux/bin", "linux"), ("app/Contents/MacOS", "app/Contents/Resources") };
            foreach (var (game, fontsParent) in layouts)
            {
                Directory.CreateDirectory(Path.Combine(root, game));
                var font = Path.Combine(root, fontsParent, FontLocator.ShippedFontFolder, FontLocator.ShippedFontFile);
                Directory.CreateDirectory(Path.GetDirectoryName(font)!);
                File.WriteAllText(font, "");
                Assert.Equal(font, FontLocator.ShippedFontPaths(Path.Combine(root, game)).Single(File.Exists));
            }
        }
        finally { Directory.Delete(root, true); }
    }
}
