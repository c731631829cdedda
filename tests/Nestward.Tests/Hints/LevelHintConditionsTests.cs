using System.Numerics;
using Nestward.Bug;
using Nestward.Hints;
using Nestward.Level;
using Nestward.Platform.Content;
using Nestward.Platform.Physics;
using Nestward.Tests.Support;

namespace Nestward.Tests.Hints;

public sealed class LevelHintConditionsTests
{
    // Each row: the control, the level the mark is for, the level played, then a script of
    // events: "R"/"L" walk press, "0" walk release, "J" jump press, "+" turned on by a callback,
    // "." 0.4 s; and the state after each '.' (1 shown, 0 hidden). Delay 1 s.
    [Theory]
    [InlineData("Walk", 0, 1, "R . . . .", "1100")]        // shown on its level, hidden 1 s after the press
    [InlineData("Walk", 0, 1, "0 . . .", "111")]            // a release is no press
    [InlineData("Walk", 0, 1, "R . L . . + .", "1100")]     // each press runs its own timer: the first hides it, the second hides it again
    [InlineData("Jump", 0, 1, "R . J . . .", "1110")]
    [InlineData("Walk", 0, 2, ". R . + . .", "0010")]       // another level: never shown, presses still keep it off
    [InlineData("Walk", -1, 1, ". .", "00")]                // negative never matches
    [InlineData("Walk", null, 1, ". R . . .", "1110")]     // room and level unset: the first level's
    [InlineData("Walk", null, 2, ". .", "00")]
    public void A_movement_mark_shows_on_its_level_and_hides_a_delay_after_each_press(string button, int? level, int played, string script, string states)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml($$"""
            objects:
              - name: LevelManager
                components: [LevelManager]
              - name: Mark
                components: [MovementButtonPressedHintCondition: { button: {{button}}, {{(level is int l ? $"enable_in_room: 0, enable_on_level: {l}, " : "")}}delay: 1 }]
            """, $"chamber_1_level_{played}");
        host.Step();
        var manager = host.Get<LevelManager>("LevelManager");
        var mark = host.Get<MovementButtonPressedHintCondition>("Mark");
        var seen = "";
        foreach (var e in script.Split(' '))
        {
            switch (e)
            {
                case "R": manager.OnLeftRightButtonDirectionChanged(Direction.Right); break;
                case "L": manager.OnLeftRightButtonDirectionChanged(Direction.Left); break;
                case "0": manager.OnLeftRightButtonDirectionChanged(Direction.NotPressed); break;
                case "J": manager.OnJumpButtonStateChanged(true); break;
                case "+": mark.SetFullfilled(true); break;
                case ".": host.StepSeconds(0.4f); seen += mark.fullfilled ? '1' : '0'; break;
            }
        }
        Assert.Equal(states, seen);
    }

    private const string DelayScene = """
        objects:
          - name: Floor
            layer: StaticPlatform
            components: [BoxCollider: { size: [40, 1] }]
          - name: Mark
            layer: Sensor
            position: [0, 1]
            components: [HintConditionDelay: { delay: 1, fullfilled: FULL }, CircleCollider: { radius: 1, is_trigger: true }]
          - name: Bug
            tag: Bug
            layer: Bug
            position: [BUGX, 0.9]
            components: [RigidBody: { freeze_rotation: true }, BoxCollider: { size: [0.6, 0.6] }]
        """;

    // The bug starts inside or outside the circle; "in" moves it into the circle. States at the
    // start and every 0.6 s; delay 1 s.
    [Theory]
    [InlineData(false, 0f, "", "11000")]           // inside at the start: shown at once for 1 s
    [InlineData(false, 8f, "", "00000")]           // outside: nothing
    [InlineData(false, 8f, "in", "01000")]         // walks in: shown for 1 s
    [InlineData(true, 8f, "", "11111")]            // authored shown: it waits for the bug
    [InlineData(true, 8f, "in", "11000")]          // ... whose entry starts its timer
    [InlineData(true, 0f, "", "11000")]            // ... or who is inside at the start
    public void A_delay_mark_shows_once_per_level_for_its_delay(bool authoredOn, float bugX, string move, string states)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(DelayScene.Replace("FULL", authoredOn ? "true" : "false").Replace("BUGX", bugX.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        host.Step(2);
        var mark = host.Get<HintConditionDelay>("Mark");
        var seen = "" + (mark.fullfilled ? '1' : '0');
        if (move == "in") host.Get<RigidBody>("Bug").Position = new Vector2(0.3f, 0.9f);
        for (int i = 0; i < 4; i++)
        {
            host.StepSeconds(0.6f);
            seen += mark.fullfilled ? '1' : '0';
        }
        Assert.Equal(states, seen);
        host.Get<RigidBody>("Bug").Position = new Vector2(8, 0.9f);
        host.StepSeconds(0.2f);
        host.Get<RigidBody>("Bug").Position = new Vector2(0, 0.9f);
        host.StepSeconds(0.2f);
        // Once per level: after its timer has run out, entries do nothing; before, an entry shows it.
        Assert.Equal(!(states.Contains('1') && states.EndsWith('0')), mark.fullfilled);
    }

    private const string SetScene = """
        objects:
          - name: Zone
            layer: Sensor
            components:
              - SetOfObjectsHintCondition: { fullfilled: FULL, objects_to_collide: [/A, /B, /C] }
              - BoxCollider: { size: [2, 2], is_trigger: true }
          - { name: A, layer: Props, position: [10, 0], components: [RigidBody: { gravity_scale: 0 }, BoxCollider: { size: [0.3, 0.3] }] }
          - { name: B, layer: Props, position: [12, 0], components: [RigidBody: { gravity_scale: 0 }, BoxCollider: { size: [0.3, 0.3] }] }
          - { name: C, layer: Props, position: [14, 0], components: [RigidBody: { gravity_scale: 0 }, BoxCollider: { size: [0.3, 0.3] }] }
          - { name: D, layer: Props, position: [16, 0], components: [RigidBody: { gravity_scale: 0 }, BoxCollider: { size: [0.3, 0.3] }] }
        """;

    // Objects brought into the zone one at a time ("A-" brings A in and out again), then whether
    // the mark is still shown; "+" turns it on by a callback.
    [Theory]
    [InlineData(true, "A- A- B D", true)]      // A twice and an unlisted D: C is still missing
    [InlineData(true, "A- A- B- D C", false)]
    [InlineData(false, "A B C", false)]        // off all along: nothing to hide
    [InlineData(false, "A B C +", false)]      // turned on after all arrived: shows and hides at once
    [InlineData(false, "A B +", true)]
    public void A_set_mark_hides_once_every_listed_object_has_arrived(bool on, string arrivals, bool shown)
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml(SetScene.Replace("FULL", on ? "true" : "false"));
        host.Step();
        var mark = host.Get<SetOfObjectsHintCondition>("Zone");
        var log = "";
        mark.conditionTurnOn.Add(() => log += "+");
        mark.conditionTurnOff.Add(() => log += "-");
        foreach (var step in arrivals.Split(' '))
        {
            if (step == "+") { mark.SetFullfilled(true); continue; }
            var body = host.Get<RigidBody>(step[..1]);
            body.Position = Vector2.Zero;
            host.Step(2);
            if (step.EndsWith('-')) { body.Position = new Vector2(30, 0); host.Step(2); }
        }
        Assert.Equal(shown, mark.fullfilled);
        if (arrivals.EndsWith('+')) Assert.Equal(shown ? "+" : "+-", log);
    }

    [Theory]
    [InlineData("objects_to_collide: []", 4)]
    [InlineData("fullfilled: true", 0)]
    public void A_set_mark_with_nothing_to_gather_is_a_content_error(string fields, int line)
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("bad", $"objects:\n  - name: Zone\n    components:\n      - SetOfObjectsHintCondition: {{ {fields} }}\n");
        if (line > 0)
        {
            var e = Assert.Throws<ContentException>(() => host.LoadScene("bad"));
            Assert.Contains("SetOfObjectsHintCondition.objects_to_collide", e.Problem);
            Assert.Equal(line, e.Line);
        }
        else
        {
            // Not given at all: reported when the scene starts, naming the object and the field.
            var e = Assert.ThrowsAny<Exception>(() => { host.LoadScene("bad"); host.Step(); });
            Assert.Contains("/Zone", e.Message);
            Assert.Contains("objects_to_collide", e.Message);
        }
    }
}
