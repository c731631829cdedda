/*
 * Checks that what a component declares it needs is enforced on two paths. Scene text with an
 * unmet need must fail to load with a ContentException that carries the line, while an object
 * built in code must fail at the next step with its name. One test loads a satisfied scene, which
 * shows that the check does not refuse a valid one. StartAsBool serves a row of Broken by
 * declaring a parameter under the wrong type.
 */
using Nestward.Camera;
using Nestward.Platform.Animation;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Tests.Support;

namespace Nestward.Tests.Content;

/// <summary>What a component declares it needs is checked when its scene loads, and named with its file and line.</summary>
public sealed class ComponentContractTests
{
    public static TheoryData<string, string, int, string> Broken => new()
    {
        {
            "a camera script without its camera",
            "objects:\n  - name: Eye\n    components:\n      - CameraScript\n",
            4, "Eye.CameraScript needs a Camera on its object"
        },
        {
            "a hint mark whose spawner is not set",
            "objects:\n  - name: Mark\n    components:\n      - BoxCollider: { is_trigger: true }\n      - ShowAndHideHintLvl5\n",
            5, "Mark.ShowAndHideHintLvl5 needs 'spawner' set"
        },
        {
            "a parameter the animator does not have",
            "objects:\n  - name: Starter\n    components:\n      - Animator: { controller: hole }\n      - StartFlyScript\n",
            5, "Starter.StartFlyScript drives the parameter 'start', which the animator 'hole' does not have"
        },
        {
            "a parameter of another type",
            "objects:\n  - name: Starter\n    components:\n      - Animator: { controller: fly_starter }\n      - StartAsBool\n",
            5, "Starter.StartAsBool drives 'start' as a bool, but the animator 'fly_starter' has it as a trigger"
        },
        {
            "a reference that names nothing",
            "objects:\n  - name: Mark\n    components:\n      - FixedSwitchToggledHintCondition: { fixed_switch: /Nowhere }\n",
            4, "/Nowhere"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_scene_missing_what_a_component_needs_fails_to_load_with_its_file_and_line(string what, string yaml, int line, string problem)
    {
        using var host = Hosts.Create();
        host.Content.AddInlineScene("broken", yaml);
        var e = Assert.Throws<ContentException>(() => host.LoadScene("broken"));
        Assert.True(e.Line == line, $"{what}: line {e.Line}, {e.Message}");
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"<scene broken>:{line}: ", e.Message);
        // A refused scene must leave nothing behind, not even the objects listed before the faulty
        // component.
        Assert.Empty(host.Engine.AllObjects);
    }

    [Fact]
    public void The_same_scene_with_what_is_needed_loads()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("objects:\n  - name: Eye\n    components: [Camera, CameraScript]\n");
        host.Step();
        Assert.NotNull(host.Get<CameraScript>("Eye"));
    }

    [Fact]
    public void A_component_added_by_code_without_what_it_needs_fails_at_its_start_by_name()
    {
        using var host = Hosts.Create();
        host.LoadSceneFromYaml("objects: []\n");
        // No scene text describes this object, so there is no line to report and the error comes
        // only when the host steps.
        new SceneObject("Eye").AddComponent<CameraScript>();
        // The exception type is left open, and ToString also covers inner exceptions, so the
        // message is found even when wrapped.
        var e = Assert.ThrowsAny<Exception>(() => host.Step());
        Assert.Contains("Eye: CameraScript needs a Camera on its object", e.ToString());
    }
}

/// <summary>Drives the fly starter's trigger as if it were a bool: a mismatch for the contract check.</summary>
[DrivesParameter("start", AnimatorParameterType.Bool)]
public sealed class StartAsBool : Component
{
}
