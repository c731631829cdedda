/*
 * Checks that CleanerHome runs its robot cleaner and blinks its halo, either from the start or
 * under SetWorking, depending on use_switch. Each test first calls Load, which builds the scene
 * and steps it once, then drives the returned home and reads the cleaner's Works flag and the
 * halo's ActiveSelf. Blinks advances the same host while it samples, so the order of calls within
 * a test decides the phase in which the blink is seen.
 */
using Nestward.Devices;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;

namespace Nestward.Tests.Devices;

public sealed class CleanerHomeTests : IDisposable
{
    private readonly GameHost host = Hosts.Create();

    public void Dispose() => host.Dispose();

    private CleanerHome Load(bool useSwitch)
    {
        // In this raw string only double braces interpolate, so single braces stay literal YAML.
        // The halo is authored inactive, so a lit halo has to come from CleanerHome.
        host.LoadSceneFromYaml($$"""
            objects:
              - name: Cleaner
                layer: StaticPlatform
                position: [0, 0.25]
                components:
                  - RigidBody: { body_type: Kinematic }
                  - BoxCollider: { size: [1.4, 0.4] }
                  - RobotCleaner: { dist: 4, vel: 2 }
                children:
                  - { name: L, position: [-0.65, 0], components: [{ BoxCollider: { size: [0.1, 0.3] } }] }
                  - { name: R, position: [0.65, 0], components: [{ BoxCollider: { size: [0.1, 0.3] } }] }
              - name: Home
                components:
                  - CleanerHome: { robot: /Cleaner, use_switch: {{(useSwitch ? "true" : "false")}} }
                children:
                  - { name: Halo, active: false }
            """, "home");
        host.Step();
        return host.Get<CleanerHome>("Home");
    }

    private SceneObject Halo => host.Find("Home").Transform.GetChild(0).Object;
    private RobotCleaner Robot => host.Get<RobotCleaner>("Cleaner");

    /// <summary>
    /// The halo's state every 0.1 s over <paramref name="seconds"/>, sampled 0.05 s into each
    /// tenth counted from now, away from the instants when it switches.
    /// </summary>
    private string Blinks(float seconds)
    {
        var s = new System.Text.StringBuilder();
        // Two steps before the first sample and three after the last make five steps per character
        // in total, so a following call carries on in phase.
        host.Step(2);
        for (int i = 0; i < (int)MathF.Round(seconds * 10); i++)
        {
            s.Append(Halo.ActiveSelf ? '#' : '.');
            host.Step(i == (int)MathF.Round(seconds * 10) - 1 ? 3 : 5);
        }
        return s.ToString();
    }

    [Fact]
    public void Without_a_switch_the_cleaner_runs_and_the_halo_blinks_0_7_s_on_and_off_from_the_start_whatever_switches_say()
    {
        var home = Load(useSwitch: false);
        Assert.True(Robot.Works);
        Assert.True(Halo.ActiveSelf);
        home.SetWorking(false);
        Assert.True(Robot.Works);
        Assert.Equal("#######.......#######.......", Blinks(2.8f));
        // Blinking stays false although the halo has just blinked, so without a switch it does not
        // tell whether the halo blinks.
        Assert.False(home.Blinking);
    }

    [Fact]
    public void With_a_switch_the_home_runs_exactly_while_switched_on_and_repeated_calls_change_nothing()
    {
        var home = Load(useSwitch: true);
        Assert.False(Robot.Works);
        Assert.Equal("..........", Blinks(1f));

        home.SetWorking(true);
        Assert.True(Halo.ActiveSelf); // lit at the moment the blink begins
        Assert.True(Robot.Works);
        Assert.Equal("#####", Blinks(0.5f));
        home.SetWorking(true); // a second start would blink out of step
        // Two more lit tenths complete the seven begun by the five above; a restarted blink would
        // show seven here.
        Assert.Equal("##.......#######.", Blinks(1.7f));

        home.SetWorking(false);
        Assert.False(Halo.ActiveSelf);
        Assert.False(Robot.Works);
        Assert.False(home.Blinking);
        home.SetWorking(false);
        Assert.Equal("..........", Blinks(1f));

        home.SetWorking(true);
        Assert.True(Halo.ActiveSelf);
        Assert.True(Robot.Works);
    }
}
