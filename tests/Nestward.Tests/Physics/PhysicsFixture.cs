/*
 * Gives the physics tests an engine with a physics world and an empty scene, along with helpers
 * that place boxes and ground. A test constructs the fixture first, then creates objects and
 * advances time with Run. HookRecorder is attached to an object to log the contact and trigger
 * callbacks it receives, which the test counts afterwards.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Tests.Physics;

/// <summary>A tiny world built in code: an engine with physics and helpers to place bodies.</summary>
public sealed class PhysicsFixture
{
    public const float Step = 0.02f;

    public PhysicsFixture(Action<EngineSettings>? settings = null)
    {
        Engine = new Engine();
        // Settings are changed before the world is constructed from them, so a test's overrides
        // are already in place when it reads them.
        settings?.Invoke(Engine.Settings);
        World = Engine.AddSystem(new PhysicsWorld(Engine.Settings));
        Engine.Scenes.LoadSceneFrom("t", _ => { });
    }

    public Engine Engine { get; }
    public PhysicsWorld World { get; }

    public void Run(int steps) { for (int i = 0; i < steps; i++) Engine.RunFrame(Step); }

    /// <summary>
    /// Passing null for the body leaves a collider without a RigidBody, which the tests use for
    /// fixed scenery and zones.
    /// </summary>
    public static SceneObject Box(string name, Vector2 position, Vector2 size, BodyType? body = BodyType.Dynamic, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = new Vector3(position, 0);
        if (body != null) o.AddComponent<RigidBody>().BodyType = body.Value;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The box is 1 high, so its centre goes half a unit below the wanted surface: top 0 puts it at
    /// y -0.5.
    /// </summary>
    public static SceneObject Ground(float top = 0, float width = 40, int layer = 0) =>
        Box("Ground", new Vector2(0, top - 0.5f), new Vector2(width, 1), null, layer);
}

/// <summary>Writes every contact and trigger hook its object receives.</summary>
public sealed class HookRecorder : Behaviour
{
    /// <summary>
    /// Entries are the hook's name, a colon and the other object's name, in the order received.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<ContactPoint> FirstPoints = new();
    public Vector2 BeginRelativeVelocity;

    /// <summary>
    /// Matches by prefix, so "Contact" counts begin, stay and end together, while
    /// "TriggerBegin:Box" narrows it to one hook and name.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void ContactBegin(Collision c)
    {
        Events.Add("ContactBegin:" + c.Object.Name);
        BeginRelativeVelocity = c.RelativeVelocity;
        // Cleared on each begin, so the list describes only the latest contact.
        FirstPoints.Clear();
        for (int i = 0; i < c.ContactCount; i++) FirstPoints.Add(c.GetContact(i));
    }
    protected internal override void ContactStay(Collision c) => Events.Add("ContactStay:" + c.Object.Name);
    protected internal override void ContactEnd(Collision c) => Events.Add("ContactEnd:" + c.Object.Name);
    protected internal override void TriggerBegin(Collider other) => Events.Add("TriggerBegin:" + other.Object.Name);
    protected internal override void TriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Object.Name);
    protected internal override void TriggerEnd(Collider other) => Events.Add("TriggerEnd:" + other.Object.Name);
}
