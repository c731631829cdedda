/*
 * Runs real levels and small YAML scenes with the assist and motion settings changed, then checks
 * what happens to the bug, the clock and the stored result. A test builds a `GameHost`, sets
 * `AssistSettings` or `AccessibilitySettings` on its engine, and steps the host so that the level
 * picks them up. Input comes from direct calls to `LevelManager` or from a `Solution` played by
 * steps, which makes runs repeatable enough to compare exactly. Several tests pair an assisted run
 * with a plain one, so that a hazard or a rule is shown to work without the help too.
 */
using System.Numerics;
using Nestward.Bug;
using Nestward.Devices;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Progress;
using Nestward.Tests.Support;

namespace Nestward.Tests.Level;

/// <summary>The assists in a run: game speed, extra air jumps, no deaths, and what an assisted pass keeps.</summary>
public sealed class AssistRunTests
{
    private const float HazardX = 5f;
    /// <summary>
    /// Largest distance, exclusive, allowed between a recorded position and the place where the bug
    /// is after the step that threw it back.
    /// </summary>
    private const float OneStepOfWalking = 0.15f;

    /// <summary>A floor, the real bug at x 0, and a hazard at <see cref="HazardX"/> the bug walks into.</summary>
    private static GameHost Room(string hazard) =>
        Scene($$"""
              - name: Floor
                tag: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [60, 1] } }]
            {{hazard}}
            """);

    /// <summary>
    /// The text in `objects` is pasted in as it is, and interpolation does not indent it again.
    /// Each entry must bring its own two leading spaces to line up with the LevelManager and bug
    /// entries, or the YAML no longer parses as one list.
    /// </summary>
    private static GameHost Scene(string objects)
    {
        var host = Hosts.Create();
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - template: bug
                position: [0, 0.4]
            {{objects}}
            """, "chamber_1_level_15");
        return host;
    }

    private static AssistSettings Assists(GameHost host) => AssistSettings.Of(host.Engine);

    /// <summary>
    /// The rows feed the theory below, and the test without the assist takes the first one. That
    /// first row must stay a hazard that kills a walking bug without being armed. The names are
    /// also keys: `Arm` and the clearance assert compare them as text.
    /// </summary>
    public static TheoryData<string, string, int> WaysToDie => new()
    {
        // name, the hazard's objects, frames after which it is switched on (-1: it is armed from the start)
        { "flypaper", $"  - {{ name: Flypaper, tag: Death, layer: StaticPlatform, position: [{HazardX}, 0], components: [{{ BoxCollider: {{ size: [3, 0.14], offset: [0, 0.07] }} }}] }}", -1 },
        { "deadly trigger", $"  - {{ name: Pit, tag: Death, layer: Sensor, position: [{HazardX}, 0.5], components: [{{ BoxCollider: {{ size: [1, 1], is_trigger: true }} }}] }}", -1 },
        { "cactus", $"  - {{ template: cactus, position: [{HazardX}, 0] }}", -1 },
        { "hole", $"  - {{ template: hole, position: [{HazardX}, 0] }}", -1 },
        { "honey", $"  - {{ template: heavy_zone, position: [{HazardX + 1}, 0] }}", -1 },
        { "hot lamp", $"  - {{ name: Bulb, layer: Hazard, position: [{HazardX}, 0.5], components: [{{ BoxCollider: {{ size: [0.6, 1] }} }}, LampHotPartScript] }}", 0 },
        { "slipper", $"  - {{ template: slipper_spawner, position: [{HazardX}, 1] }}", -1 },
        { "falling out of the room", "", 0 },
    };

    [Theory]
    [MemberData(nameof(WaysToDie))]
    public void Without_deaths_every_hazard_throws_the_bug_back_to_ground_it_stood_on_and_the_level_goes_on(string way, string hazard, int armAt)
    {
        using var host = Room(hazard);
        Assists(host).NoDeaths = true;
        var level = host.Get<LevelManager>("LevelManager");
        var bug = host.Get<BugScript>("Bug");
        var body = bug.GetComponent<RigidBody>()!;
        int ended = 0;
        level.LevelEndAnimationStarted.Add(() => ended++);
        level.LevelEndAnimationShown.Add(_ => ended++);
        var stood = new List<Vector2>();
        // The bug settles on the floor before it walks, and each grounded position is kept as a
        // place it may later be thrown back to.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            if (bug.isGrounded) stood.Add(body.Position);
        }
        // Looked up once, after the level has run with the assist on. If it is null, the loop
        // below uses up its 400 frames and the NotNull assert then fails.
        var rescue = bug.GetComponent<BugRescue>();
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        Vector2 hit = default, back = default;
        for (int frame = 0; frame < 400 && (rescue == null || rescue.Rescues == 0); frame++)
        {
            // Frames count from 0, so a row with 0 is armed before the first walking step, and a
            // row with -1 never matches.
            if (frame == armAt) Arm(host, way);
            if (bug.isGrounded) stood.Add(body.Position);
            // `hit` is read before the step and `back` after it. The loop stops once `Rescues`
            // rises, so the two end up on either side of the step that made the throw.
            hit = body.Position;
            host.Step();
            back = body.Position;
        }
        Assert.NotNull(rescue);
        Assert.True(rescue.Rescues > 0, $"{way}: the bug was never thrown back");
        // Back where it stood, give or take the one physics step that ran after the throw.
        Assert.True(stood.Exists(p => Vector2.Distance(p, back) < OneStepOfWalking), $"{way}: back at {back}, hit at {hit}");
        // The throw must carry the bug at least `Clearance` away from where it was hit. The
        // falling row is let off because there the test itself moves the bug, so `hit` is not a
        // place it walked to.
        Assert.True(Vector2.Distance(hit, back) >= BugRescue.Clearance || way == "falling out of the room", $"{way}: thrown back only {Vector2.Distance(hit, back)}");
        // Steering is released so that the bug does not walk into the hazard again. The four
        // seconds that follow give a late end animation time to start or show, and either one
        // would raise `ended` above 0.
        level.OnLeftRightButtonDirectionChanged(Direction.NotPressed);
        host.StepSeconds(4);
        Assert.Equal(0, ended);
        Assert.False(bug.Dead);
        Assert.True(body.Simulated);
        Assert.True(level.assisted);
    }

    /// <summary>
    /// Called on the frame a row names. Names without a case do nothing, so a new row that needs
    /// arming needs a case here as well.
    /// </summary>
    private static void Arm(GameHost host, string way)
    {
        switch (way)
        {
            case "hot lamp": host.Get<LampHotPartScript>("Bulb").IsHot = true; break;
            case "falling out of the room":
                host.Get<RigidBody>("Bug").Position = new Vector2(0, -BugRescue.FallOutDepth - 5); break;
        }
    }

    [Fact]
    public void Without_deaths_a_finger_that_presses_the_bug_throws_it_back_and_the_level_goes_on()
    {
        using var host = Hosts.Create();
        host.Engine.Scenes.LoadSceneNow("chamber_1_level_11");
        host.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        AssistSettings.Of(host.Engine).NoDeaths = true;
        host.Step();
        var level = host.Get<LevelManager>("LevelManager");
        int ended = 0;
        level.LevelEndAnimationStarted.Add(() => ended++);
        // A run that waits under a finger.
        var input = new SceneObject("Input").AddComponent<StepKeyedInput>();
        // Walks right from frame 5 and lets go at 190. The replay test further down uses the same
        // events without the assist, and there they end in a failed run, so the rescue here
        // replaces a real death.
        input.Play(new Solution { Frames = 400, Events = new[] { new Solution.Event(5, Direction.Right, false), new Solution.Event(190, Direction.NotPressed, false) } }, level, host.Find("Bug"));
        host.Step(400);
        Assert.True(host.Get<BugRescue>("Bug").Rescues > 0, $"bug at {host.Find("Bug").Transform.Position2}");
        // One finger of the two is enough. The finger still notes its kill although the bug lives
        // on, which ties the rescue to a finger and not to some other hazard.
        Assert.Contains(new[] { "Finger", "Finger2" }, n => host.Find(n).GetComponent<FingerScript>()!.KilledBug);
        Assert.Equal(0, ended);
        Assert.False(host.Get<BugScript>("Bug").Dead);
    }

    /// <summary>
    /// The counterpart of the theory above: the same room, walk and hazard with the assist left
    /// off. It shows that the hazard really kills, without which the rescue tests would prove
    /// little.
    /// </summary>
    [Fact]
    public void Without_the_assist_the_same_hazard_kills_and_ends_the_level()
    {
        using var host = Room(WaysToDie.Select(r => (string)r[1]).First());
        var level = host.Get<LevelManager>("LevelManager");
        int ended = 0;
        level.LevelEndAnimationStarted.Add(() => ended++);
        host.Step(30);
        level.OnLeftRightButtonDirectionChanged(Direction.Right);
        host.StepSeconds(3);
        Assert.Equal(1, ended);
        Assert.True(host.Get<BugScript>("Bug").Dead);
    }

    [Fact]
    public void Without_deaths_the_cupboard_still_falls_but_the_level_goes_on_and_the_bug_is_thrown_back()
    {
        using var host = Scene("""
              - name: Floor
                tag: Floor
                layer: StaticPlatform
                position: [0, -0.5]
                components: [{ BoxCollider: { size: [60, 1] } }]
              - template: cupboard
                position: [4, 6]
              - template: cupboard_landing
                position: [-4, 0]
            """);
        Assists(host).NoDeaths = true;
        var level = host.Get<LevelManager>("LevelManager");
        int ended = 0;
        level.LevelEndAnimationStarted.Add(() => ended++);
        level.LevelEndAnimationShown.Add(_ => ended++);
        var falls = host.Engine.FindComponent<CupboardFallsScript>()!;
        bool fell = false;
        falls.startFalling.Add(() => fell = true);
        host.Step(30);
        var bug = host.Get<RigidBody>("Bug");
        // Puts the bug at the cupboard's x and 8 units above its position, so that it drops onto
        // it instead of having to climb there.
        bug.Position = new Vector2(4, 14);
        host.StepSeconds(6);
        Assert.True(fell);
        Assert.Equal(0, ended);
        // Exactly one rescue: a bug thrown back to a spot where the falling cupboard hits it again
        // would count two or more.
        Assert.Equal(1, bug.GetComponent<BugRescue>()!.Rescues);
        Assert.False(bug.GetComponent<BugScript>()!.Dead);
    }
}

/// <summary>Game speed and extra air jumps, and what a pass with any assist on is stored as.</summary>
public sealed class AssistEffectTests
{
    private const float FrameSeconds = 0.02f;

    /// <summary>The first level's solution fed by steps, the game at <paramref name="speed"/> percent, for this many real seconds.</summary>
    private static (List<Vector2> Positions, int Steps, float StepSeconds) Run(int speed, float realSeconds)
    {
        using var host = Hosts.Create();
        var solution = Solution.Load(Path.Combine(host.Content.Root, "solutions", "chamber_1_level_1.yaml"), "chamber_1_level_1");
        host.Engine.Scenes.LoadSceneNow(solution.Scene);
        AssistSettings.Of(host.Engine).GameSpeedPercent = speed;
        var input = new SceneObject("Input").AddComponent<StepKeyedInput>();
        input.Play(solution, host.Get<LevelManager>("LevelManager"), host.Find("Bug"));
        // Rounded because 0.02 has no exact float value: 6 seconds must give 300 frames, and plain
        // truncation could give 299.
        int frames = (int)MathF.Round(realSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++) host.Engine.RunFrame(FrameSeconds);
        return (input.Positions, input.Steps, host.Engine.Time.FixedDeltaTime);
    }

    /// <summary>
    /// Slowing down must change how many steps fit into the real time, not the length of a step. A
    /// longer or shorter step would change the physics, and a solution would no longer play out the
    /// same.
    /// </summary>
    [Fact]
    public void A_slower_game_runs_fewer_steps_of_the_same_length_and_the_bug_is_bit_identical_at_each_step()
    {
        var full = Run(100, 6f);
        foreach (int speed in new[] { 90, 60 })
        {
            var slow = Run(speed, 6f);
            Assert.Equal(full.StepSeconds, slow.StepSeconds);
            // Integer arithmetic: if full speed made 300 steps, 60 percent expects 180 and accepts
            // 179 to 181. The margin of one covers a step that falls just before or just after the
            // last frame.
            Assert.InRange(slow.Steps, full.Steps * speed / 100 - 1, full.Steps * speed / 100 + 1);
            // The loop follows the slow run because it has fewer positions. They are compared with
            // ==, without a tolerance, since a tiny drift would already mean that the speed had
            // leaked into the physics.
            for (int i = 0; i < slow.Positions.Count; i++)
                Assert.True(full.Positions[i] == slow.Positions[i], $"{speed} %: step {i} at {slow.Positions[i]}, at full speed {full.Positions[i]}");
        }
    }

    [Fact]
    public void A_replayed_run_ignores_the_players_assists_and_a_paused_slow_game_resumes_at_its_speed()
    {
        // Replayed: full speed and the bug's own rules, whatever the preferences say; a run that
        // dies under a finger dies the same way, step for step.
        var dies = new Solution { Scene = "chamber_1_level_11", Frames = 400, Events = new[] { new Solution.Event(5, Direction.Right, false), new Solution.Event(190, Direction.NotPressed, false) } };
        // Plays the dying run on a new host, with or without assists set beforehand, and checks
        // that the level took neutral values: 100 percent, no extra jumps, deaths on.
        SolutionRun.Result Replay(bool withAssists)
        {
            using var host = new GameHost(GameSetup.HostOptions());
            var assists = AssistSettings.Of(host.Engine);
            if (withAssists) (assists.GameSpeedPercent, assists.NoDeaths, assists.ExtraAirJumps) = (60, true, AssistSettings.UnlimitedAirJumps);
            var result = SolutionRun.Replay(host, dies);
            var level = host.Get<LevelManager>("LevelManager");
            Assert.False(level.assisted);
            Assert.Equal((100, 0, false), (level.GameSpeedPercent, level.ExtraAirJumps, level.NoDeaths));
            return result;
        }
        var plain = Replay(withAssists: false);
        var despite = Replay(withAssists: true);
        Assert.False(despite.Passed);
        Assert.True(despite.EndShown);
        // Equal frame counts and traces show that the preferences had no effect on the way, not
        // merely that both runs ended in a death.
        Assert.Equal((plain.Frames, plain.Trace), (despite.Frames, despite.Trace));

        using (var host = Hosts.Create())
        {
            host.LoadScene("chamber_1_level_1");
            AssistSettings.Of(host.Engine).GameSpeedPercent = 70;
            host.Step();
            var level = host.Get<LevelManager>("LevelManager");
            var time = host.Engine.Time;
            // 70 percent becomes a time scale of 0.7. Pausing sets it to 0, and resuming must
            // return to 0.7 and not to 1.
            Assert.Equal(0.7f, time.TimeScale, 4);
            level.gamePaused = true;
            Assert.Equal(0f, time.TimeScale);
            level.gamePaused = false;
            Assert.Equal(0.7f, time.TimeScale, 4);
            // The preference is still 70 here, but it applies to levels only, so the menu must run
            // at normal speed.
            host.LoadScene("main_menu");
            host.Step();
            Assert.Equal(1f, time.TimeScale);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 5)]
    [InlineData(AssistSettings.UnlimitedAirJumps, 40)]
    public void Extra_air_jumps_add_to_the_bugs_own(int extra, int airJumps)
    {
        // The bug starts at 300 with the ground at -2000, so it does not land during the 40
        // presses. Landing could renew its jumps and spoil the count.
        using var f = new Nestward.Tests.Bug.BugFixture(bugAt: new Vector2(0, 300), build: f => f.Ground(-2000));
        AssistSettings.Of(f.Engine).ExtraAirJumps = extra;
        int made = 0;
        for (int i = 0; i < 40; i++)
        {
            float before = f.Body.Velocity.Y;
            f.JumpPress();
            // The speed is read straight before and after the press, ahead of the step, so a rise
            // of more than 1 comes from the jump itself. With 0 extra, 3 of the 40 presses do
            // this; with 2 extra, 5; with unlimited, all 40.
            if (f.Body.Velocity.Y - before > 1f) made++;
            f.Step();
        }
        Assert.Equal(airJumps, made);
    }

    [Theory]
    [InlineData(false, 2u, 3u, 3u, 0f)]  // a first pass: passed with its flies, no time
    [InlineData(true, 2u, 3u, 3u, 0f)]   // more flies than the stored: kept, the old time (made with fewer) dropped
    [InlineData(true, 3u, 1u, 3u, 40f)]  // fewer: the stored result stays as it was
    public void An_assisted_pass_passes_and_keeps_its_flies_but_sets_no_time_mark_or_ghost(bool passedBefore, uint storedFlies, uint flies, uint keptFlies, float keptTime)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("objects:\n  - name: LevelManager\n    components: [LevelManager, GhostRecorder]\n  - { name: Bug, position: [0, 0] }\n", "chamber_1_level_7");
        // Both indexes count from 0, so [0, 6] is the record of chamber 1, level 7, the scene
        // loaded above. `stored` is a reference, so the next line writes into the record itself.
        ref var stored = ref GameState.Instance.Record.levelData[0, 6];
        (stored.flyBonus, stored.time, stored.isPassed) = (passedBefore ? storedFlies : 0, passedBefore ? 40f : 0f, passedBefore);
        GameState.Instance.OnDataUpdated();
        host.Step();
        var manager = host.Get<LevelManager>("LevelManager");
        AssistSettings.Of(host.Engine).NoDeaths = true;
        // The level has to run while the assist is on to be marked as assisted. Switching it on
        // and off again without a step between would not test that.
        host.Step(5);
        AssistSettings.Of(host.Engine).NoDeaths = false; // once on in a run, the run stays assisted
        int beaten = 0;
        manager.BestResultBeaten.Add(_ => beaten++);
        for (uint i = 0; i < flies; i++) manager.OnFlyEaten();
        host.Step(10);

        manager.LevelPassed();

        // The reference is taken again after the pass, so the asserts read the record as it now
        // stands even if its array was replaced.
        stored = ref GameState.Instance.Record.levelData[0, 6];
        Assert.True(manager.assisted);
        Assert.False(manager.newBest);
        Assert.Equal(0, beaten);
        Assert.True(stored.isPassed);
        Assert.Equal((keptFlies, keptTime), (stored.flyBonus, stored.time));
        // Only a result with a time of its own (the stored one, kept) can earn the clock mark.
        Assert.Equal(keptTime > 0, BestResult.EarnsClockMark(stored.isPassed, stored.flyBonus, stored.time, par: 100f));
        Assert.Null(GhostStore.Of(host.Engine).TryLoad("chamber_1_level_7"));

        // The next pass without help and with as many flies sets the time.
        var honest = new LevelData { isPassed = true, flyBonus = stored.flyBonus, time = 55f };
        // A stored time of 0 means no time, so 55 seconds beats it in the first two rows. In the
        // last row the stored 40 seconds with equal flies is faster and stands.
        Assert.Equal(keptTime == 0f, BestResult.Beats(honest, stored));
    }
}

/// <summary>What moves less when the player asks for less motion: the loading screen's bug and the flash of a bug thrown back.</summary>
public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loading_bug_walks_and_a_thrown_back_bug_blinks_unless_less_motion_is_asked_for(bool reduceMotion)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - { name: Floor, layer: StaticPlatform, position: [0, -0.5], components: [{ BoxCollider: { size: [60, 1] } }] }
              - template: bug
                position: [0, 0.4]
              - template: menu_scene_loader
            """, "chamber_1_level_15");
        AccessibilitySettings.Of(host.Engine).ReduceMotion = reduceMotion;
        AssistSettings.Of(host.Engine).NoDeaths = true;
        host.Step(20);
        var screen = host.Engine.Find("SceneLoader")!.FindChild("LoadingScreen")!;
        screen.SetActive(true);
        var walker = screen.FindChild("Bug")!.GetComponent<LoadingScreenBug>()!;
        var frames = new HashSet<int>();
        // Collects the distinct picture numbers over 30 steps: a walking bug shows two, a still
        // one shows one.
        for (int i = 0; i < 30; i++) { host.Step(); frames.Add(walker.Frame); }
        Assert.Equal(reduceMotion ? 1 : 2, frames.Count);
        screen.SetActive(false);

        var bug = host.Get<BugScript>("Bug");
        var picture = bug.GetComponent<Platform.Rendering.SpriteRenderer>()!;
        // With `NoDeaths` on, this call leads to a throw back instead of an end, and the picture's
        // alpha is then followed for 40 steps.
        bug.Die();
        var alphas = new List<float>();
        for (int i = 0; i < 40; i++) { host.Step(); alphas.Add(picture.Color.A); }
        // Pairs each alpha with the next and counts the drops. For example 0.3, 1, 0.3 has one
        // drop and counts as blinking, while 0.3, 0.6, 1 has none.
        int falls = alphas.Zip(alphas.Skip(1)).Count(p => p.Second < p.First);
        // Blinking: the picture goes faint again after each bright moment; calm: it only fades in.
        Assert.Equal(reduceMotion, falls == 0);
        // Exact on purpose: in both modes the bug must end fully visible, not nearly so.
        Assert.Equal(1f, alphas[^1]);
    }
}
