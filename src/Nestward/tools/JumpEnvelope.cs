using System.Globalization;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Hosting;

namespace Nestward.Tools;

/// <summary>
/// How high and how far the bug gets: the real bug template in an empty room, headless, jumped
/// by the same presses a player's taps make. Level gates are measured against these figures: a
/// height meant to be out of reach stands clearly above the highest rise here.
/// </summary>
public static class JumpEnvelope
{
    /// <summary>One way of jumping: from the floor or off a ledge, how many air jumps, how far apart.</summary>
    public sealed record Plan(string Name, bool WalkOff, int AirJumps, int TapSteps, bool Wall = false)
    {
        public string Taps => AirJumps == 0 ? "-" : $"{TapSteps * Solution.FrameSeconds * 1000:0} ms";
    }

    /// <summary>
    /// One measured flight. <see cref="Rise"/> is the highest the bug's feet got above where it
    /// took off (units); <see cref="ReachAt"/>[i] the farthest it got to the right, from where
    /// it took off, while its feet were at least <see cref="HeightStep"/> × i above it.
    /// </summary>
    public sealed record Flight(Plan Plan, float Rise, float ApexSeconds, float[] ReachAt);

    /// <summary>Tap intervals tried, in physics steps of 20 ms: from back-to-back taps to 400 ms.</summary>
    public static readonly int[] TapSteps = { 1, 2, 3, 4, 6, 9, 12, 15, 20 };

    /// <summary>Tap intervals of the plans that jump beside a wall, in steps.</summary>
    public static readonly int[] WallTapSteps = { 1, 3, 6, 12 };
    /// <summary>Air presses of a plan beside a wall: the two after the ground jump and three the wall's touch gives back.</summary>
    private const int WallAirJumps = 2 + BugScript.MaxJumpFromAirCount;
    /// <summary>The wall the wall plans jump beside, far right of every other flight, and where they stand before it.</summary>
    private const float WallX = 200f, WallStandOff = 2.5f, WallHeight = 60f;
    /// <summary>How near the wall the bug's centre is when it touches it: half its length and a hair.</summary>
    private const float WallTouch = 0.45f;

    /// <summary>The heights the reach table is given at are whole multiples of this, in units.</summary>
    public const float HeightStep = 1f;
    private const int Heights = 10;

    /// <summary>A walk long enough to reach full speed before every jump: the generous case for reach.</summary>
    private const int RunUpSteps = 60;
    private const int SettleSteps = 30;
    private const int MaxFlightSteps = 500;
    /// <summary>Vertical speed under which a grounded bug has landed, in units per second.</summary>
    private const float LandedSpeed = 0.05f;
    /// <summary>The ledge the walk-off plans leave, high enough that no flight lands back on the floor early.</summary>
    private const float LedgeHeight = 30f;
    private const float LedgeRight = -10f, LedgeWidth = 20f;
    /// <summary>Where the bug's body sits above what it stands on (the capsule's half height and a hair).</summary>
    private const float SpawnAbove = 0.4f;
    private const float FloorStart = -2f;

    /// <summary>
    /// The scene's name must read as a level's: the level manager takes its chamber and level from it.
    /// The inline scene shadows the real level only inside the measuring host.
    /// </summary>
    private const string SceneName = "chamber_1_level_1";

    public static IReadOnlyList<Plan> Plans()
    {
        var plans = new List<Plan> { new("ground jump", false, 0, 0) };
        foreach (int air in new[] { 1, 2 })
            foreach (int t in TapSteps) plans.Add(new($"ground + {air} air", false, air, t));
        foreach (int t in TapSteps) plans.Add(new("walk off + 3 air", true, BugScript.MaxJumpFromAirCount, t));
        // A touch of a wall is a contact that begins while touching a platform: it gives the air
        // jumps back, so a bug rising beside a wall gets three more.
        foreach (int t in WallTapSteps) plans.Add(new("beside a wall", false, WallAirJumps, t, Wall: true));
        return plans;
    }

    public static IReadOnlyList<Flight> Measure(GameHostOptions options, IEnumerable<Plan>? plans = null)
    {
        using var host = new GameHost(options);
        host.Content.AddInlineScene(SceneName, RoomYaml());
        return (plans ?? Plans()).Select(p => Fly(host, p)).ToList();
    }

    private static string RoomYaml() => string.Create(CultureInfo.InvariantCulture, $$"""
        objects:
          - name: {{SceneNames.LevelManager}}
            components: [LevelManager]
          - name: Floor
            layer: StaticPlatform
            position: [{{FloorStart}}, 0]
            components:
              - BoxCollider: { size: [2000, 2], offset: [1000, -1] }
          - name: Wall
            layer: StaticPlatform
            position: [{{WallX}}, 0]
            components:
              - BoxCollider: { size: [1, {{WallHeight}}], offset: [0.5, {{WallHeight / 2}}] }
          - name: Ledge
            layer: StaticPlatform
            position: [{{LedgeRight - LedgeWidth / 2}}, 0]
            components:
              - BoxCollider: { size: [{{LedgeWidth}}, {{LedgeHeight}}], offset: [0, {{LedgeHeight / 2}}] }
        """);

    private static Flight Fly(GameHost host, Plan plan)
    {
        host.Engine.Scenes.LoadSceneNow(SceneName);
        var level = host.Get<LevelManager>(SceneNames.LevelManager);
        var bugObject = host.Engine.Instantiate("bug");
        bugObject.Name = SceneNames.Bug;
        float startX = plan.WalkOff ? LedgeRight - LedgeWidth / 2 : plan.Wall ? WallX - WallStandOff : 0f;
        float startY = plan.WalkOff ? LedgeHeight + SpawnAbove : SpawnAbove;
        bugObject.Transform.Position = new System.Numerics.Vector3(startX, startY, 0);
        host.Step(SettleSteps);
        var bug = bugObject.GetComponent<BugScript>()!;
        var body = bugObject.GetComponent<Platform.Physics.RigidBody>()!;

        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        if (plan.WalkOff)
        {
            int guard = 0;
            while (bug.isGrounded && guard++ < MaxFlightSteps) host.Step();
        }
        else if (!plan.Wall) host.Step(RunUpSteps);

        var p0 = bugObject.Transform.Position;
        var reach = new float[Heights + 1];
        Array.Fill(reach, float.NaN);
        float rise = 0;
        int apex = 0;
        // A ground plan's first press is the ground jump; a walk-off spends all its presses in the air.
        int presses = plan.AirJumps + (plan.WalkOff ? 0 : 1);
        int nextPress = 0, pressed = 0;
        bool left = plan.WalkOff;
        for (int step = 0; step < MaxFlightSteps; step++)
        {
            // Beside a wall the presses after the first three wait for the touch that gives them back.
            bool waitForWall = plan.Wall && pressed == 1 + 2 && bugObject.Transform.Position.X < WallX - WallTouch;
            if (waitForWall) nextPress = step + 1;
            else if (pressed < presses && step == nextPress)
            {
                level.OnJumpButtonStateChanged(true);
                pressed++;
                nextPress = step + plan.TapSteps;
            }
            host.Step();
            var p = bugObject.Transform.Position;
            float up = p.Y - p0.Y, across = p.X - p0.X;
            if (up > rise) { rise = up; apex = step + 1; }
            for (int h = 0; h <= Heights && up >= h * HeightStep; h++)
                if (!(reach[h] >= across)) reach[h] = across;
            bool grounded = bug.isGrounded;
            if (!grounded) left = true;
            // Landed: a press from here on would be a new ground jump, not part of this flight. A wall
            // the bug slides along grounds it too, but does not stop its fall.
            if (left && grounded && MathF.Abs(body.Velocity.Y) < LandedSpeed) break;
        }
        level.OnLeftRightButtonDirectionChanged(Direction.NotPressed);
        return new Flight(plan, rise, apex * Solution.FrameSeconds, reach);
    }

    /// <summary>The highest rise of any plan that takes off from the floor: what a gate must stand clear of.</summary>
    public static float Top(IEnumerable<Flight> flights) => flights.Where(f => !f.Plan.WalkOff && !f.Plan.Wall).Max(f => f.Rise);

    /// <summary>The highest rise beside a wall, whose touch gives the air jumps back.</summary>
    public static float WallTop(IEnumerable<Flight> flights) => flights.Where(f => f.Plan.Wall).Select(f => f.Rise).DefaultIfEmpty(float.NaN).Max();

    public static void WriteTable(TextWriter output, IReadOnlyList<Flight> flights)
    {
        output.WriteLine("Rise: the feet's highest point above where the bug took off, in units; apex: seconds after take-off.");
        output.WriteLine("Every flight holds right from a full-speed run-up (beside a wall: from standing 2.5 units before it,");
        output.WriteLine("three more presses from when it touches the wall);");
        output.WriteLine("taps are the time between presses.");
        output.WriteLine();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-18} {1,7} {2,6} {3,7}", "plan", "taps", "rise", "apex"));
        foreach (var f in flights)
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-18} {1,7} {2,6:0.00} {3,5:0.00} s", f.Plan.Name, f.Plan.Taps, f.Rise, f.ApexSeconds));
        output.WriteLine();
        output.WriteLine("Longest reach to the right at each height above take-off (units), best over the tap intervals:");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-7} {1,12} {2,12} {3,12} {4,16}", "height", "ground jump", "ground + 1", "ground + 2", "walk off + 3"));
        for (int h = 0; h <= Heights; h++)
        {
            var cells = new[]
            {
                Best(flights, f => !f.Plan.WalkOff && !f.Plan.Wall && f.Plan.AirJumps == 0, h),
                Best(flights, f => !f.Plan.WalkOff && !f.Plan.Wall && f.Plan.AirJumps == 1, h),
                Best(flights, f => !f.Plan.WalkOff && !f.Plan.Wall && f.Plan.AirJumps == 2, h),
                Best(flights, f => f.Plan.WalkOff, h),
            };
            if (cells.All(float.IsNaN)) break;
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-7} {1,12} {2,12} {3,12} {4,16}", (h * HeightStep).ToString("0.0", CultureInfo.InvariantCulture),
                Cell(cells[0]), Cell(cells[1]), Cell(cells[2]), Cell(cells[3])));
        }
        output.WriteLine();
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "Top of the envelope from the floor: {0:0.00} units; beside a wall: {1:0.00} units.", Top(flights), WallTop(flights)));
    }

    /// <summary>The farthest reach at height step <paramref name="h"/> over the chosen flights; NaN when none gets that high.</summary>
    public static float Best(IEnumerable<Flight> flights, Func<Flight, bool> which, int h)
    {
        float best = float.NaN;
        foreach (var f in flights)
            if (which(f) && h < f.ReachAt.Length && !float.IsNaN(f.ReachAt[h]) && !(best >= f.ReachAt[h])) best = f.ReachAt[h];
        return best;
    }

    private static string Cell(float v) => float.IsNaN(v) ? "-" : v.ToString("0.0", CultureInfo.InvariantCulture);
}
