/*
 * Checks what the desktop host does when no window can be opened. Two tests call DesktopHost.Run
 * with DISPLAY and WAYLAND_DISPLAY changed for the whole process, one for the message and exit
 * code, the other for the order of scene building and display check. The remaining test asks
 * DisplayProbe.Problem directly, with made-up variables. The process-wide changes are why the
 * class sits in the Serial collection and puts variables and Console.Error back in finally blocks.
 */
using Nestward.Platform.Core;
using Nestward.Platform.Desktop;
using Nestward.Tests.Support;

namespace Nestward.Tests.Desktop;

/// <summary>The host refuses to make a window without a display that answers, with one line and exit code 2.</summary>
[Collection(Serial.Name)]
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(":199", null, "DISPLAY=:199 does not answer")]
    [InlineData("", "", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    public void Without_a_display_that_answers_the_host_says_so_in_one_line_and_exits_2(string display, string? wayland, string reason)
    {
        // Taken before anything is changed; a variable that was not set is saved as null, and
        // setting null later removes it again.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var savedError = Console.Error;
        var error = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Console.SetError(error);
            var engine = new Engine();
            try
            {
                Assert.Equal(DesktopHost.ExitNoDisplay, DesktopHost.Run(engine, new DesktopOptions()));
            }
            finally
            {
                // The test made the engine, so it shuts it down, also when the assertion above
                // fails.
                engine.Shutdown();
            }
        }
        finally
        {
            Console.SetError(savedError);
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"nestward: no display ({reason}); start it from a desktop session", Assert.Single(lines));
    }

    [Theory]
    // system, DISPLAY, WAYLAND_DISPLAY → the reason, none where the system needs no variable
    [InlineData(HostSystem.Windows, null, null, null)]
    [InlineData(HostSystem.MacOS, null, null, null)]
    [InlineData(HostSystem.Windows, ":199", null, null)]
    [InlineData(HostSystem.Linux, null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(HostSystem.Linux, null, "wayland-0", null)]
    public void Only_a_Linux_desktop_is_looked_for_in_the_environment(HostSystem system, string? display, string? wayland, string? reason)
    {
        // The probe gets its variables through a function, so the rows can play any system without
        // touching the real environment. On Linux one of the two variables is enough to give no
        // reason here.
        var values = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(reason, DisplayProbe.Problem(system, name => values.GetValueOrDefault(name)));
    }

    /// <summary>
    /// The first scenes are built even when no window can open, before the host gives up, so a
    /// content error still comes first and a build that stops the run decides the exit code.
    /// </summary>
    [Theory]
    [InlineData(0, DesktopHost.ExitNoDisplay)]
    [InlineData(7, 7)]
    [InlineData(-1, -1)]
    public void Without_a_display_the_scenes_are_still_built_first(int buildResult, int exit)
    {
        // A build result of 0 lets the run go on to the display check, which ends it with
        // ExitNoDisplay. A result of 7 is returned as it is. A result of -1 makes the callback
        // throw, and the exit value of that row is not compared.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var savedError = Console.Error;
        var engine = new Engine();
        int builds = 0;
        var options = new DesktopOptions
        {
            BuildScenes = () =>
            {
                builds++;
                if (buildResult < 0) throw new Platform.Content.ContentException("content/scenes/x.yaml", 3, "broken");
                return buildResult;
            },
        };
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", "");
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "");
            Console.SetError(new StringWriter());
            // The exception has to come out of Run unchanged, with file and line in its message,
            // and not be turned into an exit code.
            if (buildResult < 0) Assert.Equal("content/scenes/x.yaml:3: broken", Assert.Throws<Platform.Content.ContentException>(() => DesktopHost.Run(engine, options)).Message);
            else Assert.Equal(exit, DesktopHost.Run(engine, options));
            // Shows that the scenes were built before the run ended, and only once.
            Assert.Equal(1, builds);
        }
        finally
        {
            engine.Shutdown();
            Console.SetError(savedError);
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
