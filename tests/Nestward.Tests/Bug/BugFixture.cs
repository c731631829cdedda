using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Content;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;
using Nestward.Platform.Rendering;
using Nestward.Tests.Support;

namespace Nestward.Tests.Bug;

/// <summary>
/// A level scene built in code: "LevelManager", and "Bug" with the parts BugScript expects (a
/// capsule 0.8 × 1.6, a body of mass 1 that does not turn, a constant force, an animator with the
/// bug's parameters, a sprite and an audio source), plus helpers to place platforms around it.
/// The constructor runs one frame, so that every component has started.
/// </summary>
internal sealed class BugFixture : IDisposable
{
    public const float BugWidth = 0.8f, BugHeight = 1.6f;

    public const string BugAnimator = """
        parameters:
          vel: float
          dir: int
          above ground: bool
          grounded: bool
          jumped: bool
          died: trigger
        states: [{ name: idle }]
        """;

    public const string HomeAnimator = """
        parameters:
          show_bug: bool
          open: trigger
        states: [{ name: shut }]
        """;

    public BugFixture(string scene = "chamber_1_level_1", Vector2? bugAt = null, bool withLevelManager = true, Action<BugFixture>? build = null)
    {
        Host = Hosts.Create();
        Host.Engine.Scenes.LoadSceneFrom(scene, _ =>
        {
            if (withLevelManager) Manager = new SceneObject("LevelManager").AddComponent<LevelManager>();
            BugObject = new SceneObject("Bug") { Tag = "Bug", Layer = Layer("Bug") };
            BugObject.Transform.LocalPosition = new Vector3(bugAt ?? new Vector2(0, BugHeight / 2), 0);
            Body = BugObject.AddComponent<RigidBody>();
            Body.FreezeRotation = true;
            var capsule = BugObject.AddComponent<CapsuleCollider>();
            capsule.Size = new Vector2(BugWidth, BugHeight);
            Force = BugObject.AddComponent<ConstantForce>();
            Animator = BugObject.AddComponent<Animator>();
            Animator.Controller = Controller(BugAnimator);
            BugObject.AddComponent<SpriteRenderer>();
            BugObject.AddComponent<AudioSource>();
            Bug = BugObject.AddComponent<BugScript>();
            build?.Invoke(this);
        });
        Step(); // every component has started and subscribed to the level manager
    }

    public GameHost Host { get; }
    public Engine Engine => Host.Engine;
    public LevelManager? Manager { get; private set; }
    public LevelManager Level => Manager ?? throw new InvalidOperationException("this fixture has no LevelManager");
    public SceneObject BugObject { get; private set; } = null!;
    public BugScript Bug { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public ConstantForce Force { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;

    public int Layer(string name) => Engine.Settings.LayerIndex(name);

    public AnimatorController Controller(string yaml) =>
        AnimatorControllerReader.Read(yaml, "fixture", new ContentContext(Host.Content, "content/animators/fixture.yaml"));

    /// <summary>A box collider; without a body type it is a static collider with no rigid body.</summary>
    public SceneObject Box(string name, Vector2 center, Vector2 size, string layer = "StaticPlatform", float rotation = 0,
        BodyType? body = null, bool trigger = false, string? tag = null)
    {
        var o = new SceneObject(name) { Layer = Layer(layer) };
        if (tag != null) o.Tag = tag;
        o.Transform.LocalPosition = new Vector3(center, 0);
        o.Transform.LocalRotation = rotation;
        if (body != null) o.AddComponent<RigidBody>().BodyType = body.Value;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>A wide platform whose top is at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = 0, string layer = "StaticPlatform", float width = 40, float x = 0, string name = "Ground") =>
        Box(name, new Vector2(x, top - 0.5f), new Vector2(width, 1), layer);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public int StepUntil(Func<bool> condition, int limit = 500)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {limit} frames");
    }

    public void Press(Direction dir) => Level.OnLeftRightButtonDirectionChanged(dir);
    public void JumpPress() => Level.OnJumpButtonStateChanged(true);

    /// <summary>Lets the bug come to rest on what is below it.</summary>
    public void Settle() => Step(25);

    public void Dispose() => Host.Dispose();
}
