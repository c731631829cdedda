using System.Globalization;
using Nestward.Level;
using Nestward.Platform.Hosting;
using Nestward.Tests.Support;
using Nestward.Tools;

namespace Nestward.Tests.Tools;

/// <summary>
/// Small level rooms for the auditor, with the real bug and home: a gate room (a ledge with the
/// home on top and a required step in front of it) and a pit room (a pit barely wider than the bug beside
/// the start). The scene takes a level's name, since the level manager reads its number from it.
/// </summary>
internal static class AuditRooms
{
    public const string Scene = "chamber_1_level_1";

    /// <summary>The home on a ledge <paramref name="height"/> high; the step "/Step" is half as high (and out of the room without <paramref name="step"/>).</summary>
    public static string Gate(float height, bool step = true) => Format($$"""
        objects:
          - name: LevelManager
            components:
              - LevelManager
              - LevelRequirements: { requires: [/Step] }
        {{Walls}}
        {{Floor}}
          - name: Ledge
            layer: StaticPlatform
            position: [9, 0]
            components:
              - BoxCollider: { size: [5, {{height}}], offset: [0, {{height / 2}}] }
          - name: Step
            layer: StaticPlatform
            active: {{(step ? "true" : "false")}}
            position: [4, 0]
            components:
              - BoxCollider: { size: [2, {{height / 2}}], offset: [0, {{height / 4}}] }
          - template: home
            position: [10, {{height}}]
          - template: bug
            position: [0, 0.4]
        """);

    /// <summary>A floor with a pit 1.2 units wide (the bug is 0.8) and <paramref name="depth"/> deep two units right of the start; the home far right.</summary>
    public static string Pit(float depth) => Format($$"""
        objects:
          - name: LevelManager
            components:
              - LevelManager
              - LevelRequirements: { requires: [] }
        {{Walls}}
          - name: FloorLeft
            layer: StaticPlatform
            position: [0, 0]
            components:
              - BoxCollider: { size: [6, 1], offset: [0, -0.5] }
          - name: FloorRight
            layer: StaticPlatform
            position: [8.1, 0]
            components:
              - BoxCollider: { size: [7.8, 1], offset: [0, -0.5] }
          # The pit's sides are solid but no platform: touching them gives no jump back.
          - name: PitSideLeft
            position: [2.5, {{(-depth - 1) / 2}}]
            components:
              - BoxCollider: { size: [1, {{depth - 1}}] }
          - name: PitSideRight
            position: [4.7, {{(-depth - 1) / 2}}]
            components:
              - BoxCollider: { size: [1, {{depth - 1}}] }
          - name: PitBottom
            layer: StaticPlatform
            position: [3.6, {{-depth}}]
            components:
              - BoxCollider: { size: [1.2, 1], offset: [0, -0.5] }
          - template: home
            position: [11, 0]
          - template: bug
            position: [1, 0.4]
        """);

    /// <summary>
    /// The bug on a cuckoo clock's perch <paramref name="perch"/> above the floor, the home on a
    /// ledge <paramref name="height"/> high ten units to the right, whose side is no platform: only
    /// the bird's throw, seconds after the start, with air jumps on top, gets the bug up there.
    /// </summary>
    public static string Clock(float perch, float height) => Format($$"""
        objects:
          - name: LevelManager
            components:
              - LevelManager
              - LevelRequirements: { requires: [/CuckooClock], freeze: [/CuckooClock] }
        {{Walls}}
        {{Floor}}
          - template: cuckoo_clock
            position: [0, {{perch}}]
          # Against the right wall, so that no wall beside it is a ladder up.
          - name: Ledge
            position: [11.25, 0]
            components:
              - BoxCollider: { size: [1.5, {{height}}], offset: [0, {{height / 2}}] }
            children:
              - { name: Footing, layer: StaticPlatform, position: [0, {{height}}], components: [{ BoxCollider: { size: [1.5, 0.1], offset: [0, 0.05] } }] }
          - template: home
            position: [11.25, {{height}}]
          - template: bug
            position: [0, {{perch + 0.4f}}]
        """);

    /// <summary>The floor across the room, its top at 0.</summary>
    private const string Floor = """
          - name: Floor
            layer: StaticPlatform
            position: [4, 0]
            components:
              - BoxCollider: { size: [20, 2], offset: [0, -1] }
        """;

    private const string Walls = """
          - name: WallLeft
            layer: StaticPlatform
            position: [-3.5, 0]
            components:
              - BoxCollider: { size: [1, 40], offset: [0, 10] }
          - name: WallRight
            layer: StaticPlatform
            position: [12.5, 0]
            components:
              - BoxCollider: { size: [1, 40], offset: [0, 10] }
        """;

    private static string Format(FormattableString yaml) => yaml.ToString(CultureInfo.InvariantCulture);

    public static GameHost Host(string yaml)
    {
        var host = Hosts.Create();
        host.Content.AddInlineScene(Scene, yaml);
        return host;
    }

    public static ExploreSearch.Result Search(string yaml, LevelVariant variant, bool softLocks, long budget)
    {
        using var probe = new LevelProbe(() => Host(yaml), Scene, variant);
        return ExploreSearch.Run(probe, [], 0, new ExploreSearch.Options(budget, StopAtHome: !softLocks, CheckSoftLocks: softLocks));
    }
}
