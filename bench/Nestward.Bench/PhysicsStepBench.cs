using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AeVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AeWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = Nestward.Platform.Physics.BodyType;

namespace Nestward.Bench;

/// <summary>
/// A level-sized world stepped through the platform's physics and, side by side in the same run,
/// a bare Aether world holding the same bodies, joints and sensors. The bare world's bytes are
/// Aether's own share (continuous collision, sensor overlap tests); the difference is ours.
/// </summary>
public static class PhysicsStepBench
{
    private const int DefaultBodies = 150;
    /// <summary>The sizes whose ratio the budget holds: from a small room to a crowded one.</summary>
    public static readonly int[] RatioSizes = { 50, 150, 300, 600 };
    public const double RatioGoal = 1.15;
    private const int RatioWarmupSteps = 1500;
    private const double RatioWarmupSeconds = 2.0;
    private const int RatioBlockSteps = 100;
    private const int RatioBlocks = 20;
    private const int ChainLinks = 10;
    private const int Triggers = 20;
    private const float Dt = 0.02f;
    private const int Warmup = 300;
    private const int Steps = 1000;
    private const int Rounds = 3;

    private const float BodySize = 0.8f;
    // A room: a floor between two walls, so that what rolls off a pile stays in it.
    private const float WallX = 25.5f, WallHeight = 40f;
    private static readonly Vector2 GroundPosition = new(0, -0.5f), GroundSize = new(50, 1);
    private static readonly Vector2 TriggerSize = new(1f, 5f), LinkSize = new(0.6f, 0.1f);

    private static Vector2 BodyPosition(int i) => new(-12 + (i % 25) * 1.0f, 1 + (i / 25) * 1.1f);
    private static Vector2 TriggerPosition(int i) => new(-12 + i * 1.25f, 2.5f);
    private static Vector2 LinkPosition(int i) => new(16 + i * 0.6f, 10);

    [Bench("physics-step", "150 bodies, 10 joints, 20 triggers: our step vs bare Aether, us and bytes per step")]
    public static void Run(string[] args)
    {
        var (engine, ours) = BuildOurs(DefaultBodies);
        var bare = BuildBare(DefaultBodies);
        Measure.Result bestOurs = default, bestBare = default;
        for (int r = 0; r < Rounds; r++)
        {
            var o = Measure.Run(r == 0 ? Warmup : 0, Steps, () => ours.PhysicsSimulate(Dt));
            var b = Measure.Run(r == 0 ? Warmup : 0, Steps, () => bare.Step(Dt));
            if (r == 0 || o.MicrosecondsPerOp < bestOurs.MicrosecondsPerOp) bestOurs = o;
            if (r == 0 || b.MicrosecondsPerOp < bestBare.MicrosecondsPerOp) bestBare = b;
        }
        Measure.Print("physics layer step (ours, total)", bestOurs);
        Measure.Print("bare Aether step (Aether's share)", bestBare);
        double overhead = (bestOurs.MicrosecondsPerOp / bestBare.MicrosecondsPerOp - 1) * 100;
        // The two worlds differ by a few contacts, so their byte totals are not comparable; the
        // split measured inside our step (below) is what tells our own allocations apart.
        Console.WriteLine($"overhead {overhead:F1} %");
        Console.WriteLine($"contacts: ours {ours.Native.ContactCount}, bare {bare.ContactCount}");
        // Split our world's bytes into those allocated inside Aether's step and our own code's.
        ours.MeasureAllocations = true;
        ours.AetherBytes = ours.OwnBytes = 0;
        for (int i = 0; i < Steps; i++) ours.PhysicsSimulate(Dt);
        Console.WriteLine($"inside our step: Aether {(double)ours.AetherBytes / Steps:F1} B/step, our own code {(double)ours.OwnBytes / Steps:F1} B/step");
        GC.KeepAlive(engine);
    }

    [Bench("physics-ratio", "our step ÷ bare Aether step at 50, 150, 300 and 600 bodies, interleaved in blocks")]
    public static void RunRatios(string[] args)
    {
        foreach (var n in RatioSizes) Console.WriteLine(FormatRatio(MeasureRatio(n)));
    }

    public readonly record struct Ratio(int Bodies, double Median, double Low, double High, double OursMicros, double BareMicros, bool Same);

    public static string FormatRatio(Ratio r) =>
        $"physics step ours ÷ bare at {r.Bodies,3} bodies: {r.Median:F3} (blocks {r.Low:F3}-{r.High:F3}; {r.OursMicros:F0} vs {r.BareMicros:F0} us{(r.Same ? "" : "; WORLDS DIVERGED")})   goal <= {RatioGoal:F2} {(r.Median <= RatioGoal && r.Same ? "holds" : "MISSED")}";

    /// <summary>
    /// Both worlds step in alternating blocks, so a slower moment of the machine (another process,
    /// a collection) falls on both alike; the block order flips each round so neither always runs
    /// second. The warm-up, by steps and by time, lets the piles settle and the JIT reach its
    /// optimised tier (it recompiles a method only after it has been called for a while).
    /// </summary>
    public static Ratio MeasureRatio(int bodies)
    {
        var (engine, ours) = BuildOurs(bodies);
        var bare = BuildBare(bodies);
        long warmStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < RatioWarmupSteps || System.Diagnostics.Stopwatch.GetElapsedTime(warmStart).TotalSeconds < RatioWarmupSeconds; i++)
        {
            ours.PhysicsSimulate(Dt);
            bare.Step(Dt);
        }
        var ratios = new double[RatioBlocks];
        double oursTotal = 0, bareTotal = 0;
        for (int k = 0; k < RatioBlocks; k++)
        {
            double o, b;
            if (k % 2 == 0) { o = Block(() => ours.PhysicsSimulate(Dt)); b = Block(() => bare.Step(Dt)); }
            else { b = Block(() => bare.Step(Dt)); o = Block(() => ours.PhysicsSimulate(Dt)); }
            ratios[k] = o / b;
            oursTotal += o; bareTotal += b;
        }
        Array.Sort(ratios);
        bool same = SameMotion(ours, bare);
        GC.KeepAlive(engine);
        double perStep = 1e6 / (RatioBlocks * RatioBlockSteps);
        return new Ratio(bodies, (ratios[RatioBlocks / 2 - 1] + ratios[RatioBlocks / 2]) / 2, ratios[0], ratios[^1], oursTotal * perStep, bareTotal * perStep, same);
    }

    private static double Block(Action step)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < RatioBlockSteps; i++) step();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Our world built as a scene loads: each object's fields are set while it is inactive, so
    /// its body and fixtures are made once, in the same order as the bare world's below.
    /// </summary>
    private static (Engine, PhysicsWorld) BuildOurs(int bodyCount)
    {
        var engine = new Engine();
        var world = engine.AddSystem(new PhysicsWorld(engine.Settings));
        engine.Scenes.LoadSceneFrom("bench", _ =>
        {
            StaticBox("Ground", GroundPosition, GroundSize);
            StaticBox("WallL", new Vector2(-WallX, WallHeight / 2), new Vector2(1, WallHeight));
            StaticBox("WallR", new Vector2(WallX, WallHeight / 2), new Vector2(1, WallHeight));
            for (int i = 0; i < bodyCount; i++)
            {
                var o = Inactive("B" + i, BodyPosition(i));
                o.AddComponent<RigidBody>();
                if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector2(BodySize, BodySize);
                else o.AddComponent<CircleCollider>().Radius = BodySize / 2;
                o.AddComponent<Sink>();
                o.SetActive(true);
            }
            for (int i = 0; i < Triggers; i++)
            {
                var t = Inactive("T" + i, TriggerPosition(i));
                var c = t.AddComponent<BoxCollider>();
                c.Size = TriggerSize;
                c.IsTrigger = true;
                t.SetActive(true);
            }
            RigidBody? previous = null;
            for (int i = 0; i < ChainLinks; i++)
            {
                var link = Inactive("L" + i, LinkPosition(i));
                var rb = link.AddComponent<RigidBody>();
                link.AddComponent<BoxCollider>().Size = LinkSize;
                var hinge = link.AddComponent<HingeJoint>();
                hinge.Anchor = new Vector2(-LinkSize.X / 2, 0);
                hinge.ConnectedBody = previous;
                link.SetActive(true);
                previous = rb;
            }
        });
        foreach (var o in engine.AllObjects)
            if (o.GetComponent<RigidBody>() is { } rb) rb.Native!.SleepingAllowed = false;
        return (engine, world);
    }

    private static SceneObject Inactive(string name, Vector2 position)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o;
    }

    private static void StaticBox(string name, Vector2 position, Vector2 size)
    {
        var o = Inactive(name, position);
        o.AddComponent<BoxCollider>().Size = size;
        o.SetActive(true);
    }

    /// <summary>
    /// The same world made straight in Aether, in our world's order (its ground body for joints
    /// first), with the mass our bodies get: 1 kg, the shapes' inertia scaled to it.
    /// </summary>
    private static AeWorld BuildBare(int bodyCount)
    {
        var w = new AeWorld(new AeVector2(0, -9.81f));
        var anchor = w.CreateBody(AeVector2.Zero, 0, AeBodyType.Static);
        BareBox(w, GroundPosition, GroundSize);
        BareBox(w, new Vector2(-WallX, WallHeight / 2), new Vector2(1, WallHeight));
        BareBox(w, new Vector2(WallX, WallHeight / 2), new Vector2(1, WallHeight));
        for (int i = 0; i < bodyCount; i++)
        {
            var p = BodyPosition(i);
            var b = w.CreateBody(new AeVector2(p.X, p.Y), 0, AeBodyType.Dynamic);
            Material(i % 2 == 0 ? b.CreateRectangle(BodySize, BodySize, 1, AeVector2.Zero) : b.CreateCircle(BodySize / 2, 1));
            Dynamic(b);
        }
        for (int i = 0; i < Triggers; i++)
        {
            var p = TriggerPosition(i);
            var t = w.CreateBody(new AeVector2(p.X, p.Y), 0, AeBodyType.Static);
            t.CreateRectangle(TriggerSize.X, TriggerSize.Y, 1, AeVector2.Zero).IsSensor = true;
        }
        Body previous = anchor;
        for (int i = 0; i < ChainLinks; i++)
        {
            var p = LinkPosition(i);
            var link = w.CreateBody(new AeVector2(p.X, p.Y), 0, AeBodyType.Dynamic);
            Material(link.CreateRectangle(LinkSize.X, LinkSize.Y, 1, AeVector2.Zero));
            Dynamic(link);
            w.Add(new RevoluteJoint(previous, link, new AeVector2(p.X - LinkSize.X / 2, p.Y), true));
            previous = link;
        }
        return w;
    }

    private static void BareBox(AeWorld w, Vector2 position, Vector2 size) =>
        Material(w.CreateBody(new AeVector2(position.X, position.Y), 0, AeBodyType.Static).CreateRectangle(size.X, size.Y, 1, AeVector2.Zero));

    private static void Dynamic(Body b)
    {
        float shapeMass = b.Mass;
        var centre = b.LocalCenter;
        float shapeInertia = b.Inertia - shapeMass * centre.LengthSquared();
        b.Mass = 1;
        b.LocalCenter = centre;
        b.Inertia = shapeInertia * (1 / shapeMass) + 1 * centre.LengthSquared();
        b.AngularDamping = AngularDamping;
        b.SleepingAllowed = false;
    }

    /// <summary>
    /// Whether the two worlds still move alike, bit for bit: the same touching contacts and the
    /// same poses. Worlds that went different ways would do different work, and their ratio
    /// would compare nothing.
    /// </summary>
    private static bool SameMotion(PhysicsWorld ours, AeWorld bare)
    {
        var a = ours.Native.BodyList;
        var b = bare.BodyList;
        if (a.Count != b.Count || Touching(ours.Native) != Touching(bare)) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Position != b[i].Position || a[i].Rotation != b[i].Rotation) return false;
        return true;
    }

    private static int Touching(AeWorld w)
    {
        int n = 0;
        var head = w.ContactList;
        for (var c = head.Next; c != head; c = c.Next) if (c.IsTouching) n++;
        return n;
    }

    /// <summary>Our bodies' default drag, as our world converts it for Aether's damping.</summary>
    private const float AngularDamping = RigidBody.DefaultAngularDrag / (1 + Dt * RigidBody.DefaultAngularDrag);

    /// <summary>Our colliders' default material; Aether's own default friction differs.</summary>
    private static void Material(Fixture f)
    {
        f.Friction = PhysicsMaterial.DefaultFriction;
        f.Restitution = 0;
    }

    /// <summary>Takes every contact and trigger hook, as game components would.</summary>
    private sealed class Sink : Behaviour
    {
        public int Count;
        protected internal override void ContactBegin(Collision collision) => Count++;
        protected internal override void ContactStay(Collision collision) => Count += collision.ContactCount;
        protected internal override void ContactEnd(Collision collision) => Count--;
        protected internal override void TriggerBegin(Collider other) => Count++;
        protected internal override void TriggerStay(Collider other) => Count++;
        protected internal override void TriggerEnd(Collider other) => Count--;
    }
}
