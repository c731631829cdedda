using System.Numerics;
using Nestward.Bug;
using Nestward.Level;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Physics;

namespace Nestward.Tools;

/// <summary>
/// One level played headless by recorded input, for the audit. There is no snapshot of a world:
/// reaching a state means loading the level again and replaying the input that led there, which
/// the deterministic simulation makes exact. The input goes through the same player a recorded
/// solution uses, so whatever the audit plays replays the same way under <c>--verify</c>.
/// Every replay gets a fresh headless host, as <c>--verify</c> does: a level loaded again in the
/// same engine does not run bit for bit as it did the first time (the physics world lives on
/// across loads), and a state reached by one replay must be the state the next one reaches.
/// </summary>
public sealed class LevelProbe : IDisposable
{
    /// <summary>The grid the bug's position is merged on, in units.</summary>
    public const float PositionCell = 0.5f;
    /// <summary>The grid of the bug's velocity, in units per second: rising, falling or still, roughly.</summary>
    public const float VelocityCell = 3f;
    private const int VelocityCells = 3;
    /// <summary>The grid the level's loose objects (boxes, apples, books) and moving devices are merged on, in units.</summary>
    public const float ObjectCell = 1f;
    /// <summary>
    /// An object's velocity, in units per second, rounded on this grid and kept to -1, 0 or 1: at
    /// rest, or moving one way or the other. A swinging lamp or a shuttling cleaner at the same
    /// place going the other way is another state.
    /// </summary>
    public const float ObjectVelocityCell = 2f;
    /// <summary>
    /// The grid of a device's animation cycle, in seconds: a clock's bird one second from coming
    /// out and three seconds from it are apart, while a brush's quick loop is one state.
    /// </summary>
    public const float PhaseCell = 1f;

    private readonly Func<GameHost> makeHost;
    private GameHost? host;
    private readonly string scene;
    private readonly LevelVariant variant;
    private readonly List<RigidBody> loose = new();
    private readonly List<RigidBody> moving = new();
    private readonly List<Platform.Animation.Animator> devices = new();
    private List<Solution.Event> events = new();
    private SolutionPlayer player = null!;
    private LevelManager level = null!;
    private RigidBody bugBody = null!;
    private bool ended;

    /// <param name="makeHost">Makes a headless host; one is made for every replay, and at most one lives at a time.</param>
    public LevelProbe(Func<GameHost> makeHost, string scene, LevelVariant variant)
    {
        this.makeHost = makeHost;
        this.scene = scene;
        this.variant = variant;
    }

    /// <summary>Frames simulated since this probe was made, loads counted at <see cref="LoadCostFrames"/> each.</summary>
    public long FramesUsed { get; private set; }
    /// <summary>What a fresh host and a level load cost, in frames of the budget: about as long as that many frames take.</summary>
    public const int LoadCostFrames = 1500;

    public int Frame => player.Frame;
    public IReadOnlyList<Solution.Event> Events => events;
    public bool Home => level.data.isPassed;
    /// <summary>The level is ending without the bug home: it died, or a hazard ended the level.</summary>
    public bool Failed => ended && !level.data.isPassed;
    public bool Over => ended || level.data.isPassed;
    public Vector2 BugPosition => bugBody.Position;
    public Vector2 BugVelocity => bugBody.Velocity;
    /// <summary>The bug touches a platform: it stands (or clings) on something it can jump from.</summary>
    public bool OnFooting => bugBody.IsTouchingLayers((int)Layers.AllPlatforms);
    public SceneObject? HomeObject { get; private set; }
    public LevelRequirements? Requirements { get; private set; }

    /// <summary>Loads the level afresh, takes out or freezes what the variant says, and plays nothing yet.</summary>
    public void Restart()
    {
        // The engine is one per process: the old host goes before the new one comes.
        host?.Dispose();
        host = null;
        var h = host = makeHost();
        h.Engine.Scenes.LoadSceneNow(scene);
        if (h.Content.HasScene(LevelLoaderScript.kLevelUI)) h.Engine.Scenes.LoadSceneNow(LevelLoaderScript.kLevelUI, additive: true);
        FramesUsed += LoadCostFrames;
        level = h.Get<LevelManager>(SceneNames.LevelManager);
        Requirements = level.Object.GetComponent<LevelRequirements>();
        ApplyVariant();
        ended = false;
        level.LevelEndAnimationStarted.Add(() => ended = true);
        var bugObject = h.Find(SceneNames.Bug);
        bugBody = bugObject.GetComponent<RigidBody>()!;
        HomeObject = h.Engine.FindWithTag(Tags.Home);
        loose.Clear();
        h.Engine.FindComponents(loose);
        loose.RemoveAll(b => b == bugBody || b.BodyType == BodyType.Static);
        // Kinematic bodies are the devices that move themselves (a cleaner, a lift, a leaf).
        moving.Clear();
        moving.AddRange(loose.Where(b => b.BodyType == BodyType.Kinematic));
        loose.RemoveAll(b => b.BodyType == BodyType.Kinematic);
        devices.Clear();
        h.Engine.FindComponents(devices);
        devices.RemoveAll(a => Within(a.Object.Transform, bugObject.Transform));
        events = new List<Solution.Event>();
        player = new SceneObject("SolutionPlayer").AddComponent<SolutionPlayer>();
        player.Play(new Solution { Scene = scene, Frames = int.MaxValue, Events = events }, level);
    }

    private void ApplyVariant()
    {
        if (variant.IsWhole) return;
        var req = Requirements ?? throw new InvalidOperationException($"{scene} names no LevelRequirements");
        IEnumerable<SceneObject> targets = variant.OneOf ? req.oneOf : new[] { req.requires[variant.Required] };
        foreach (var o in targets)
        {
            if (Array.IndexOf(req.freeze, o) >= 0) Freeze(o);
            else o.SetActive(false);
        }
    }

    /// <summary>Held where it is with its devices stopped: still in the way, doing nothing.</summary>
    private static void Freeze(SceneObject o)
    {
        var bodies = new List<RigidBody>();
        o.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies) b.BodyType = BodyType.Static;
        var behaviours = new List<Behaviour>();
        o.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours)
            if (b is not Collider) b.Enabled = false;
    }

    /// <summary>Loads the level and plays the given input for <paramref name="frames"/> frames.</summary>
    public void Replay(IReadOnlyList<Solution.Event> prefix, int frames, Action? eachFrame = null)
    {
        Restart();
        foreach (var e in prefix) if (e.Frame <= frames) events.Add(e);
        RunTo(frames, eachFrame);
    }

    /// <summary>
    /// A change of the bug's velocity within one step larger than this, in units per second, is a
    /// jolt: far above what gravity adds in a step (under one unit per second).
    /// </summary>
    public const float JoltSpeed = 3f;

    /// <summary>Plays the macro from the next frame; stops early when the level is over (or, for a wait until jolted, at the jolt).</summary>
    public void Play(Macro m)
    {
        int start = Frame;
        m.Emit(events, start + 1);
        if (!m.UntilJolted)
        {
            RunTo(start + m.Steps);
            return;
        }
        while (Frame < start + m.Steps && !Over)
        {
            var before = bugBody.Velocity;
            RunTo(Frame + 1);
            if (Vector2.Distance(before, bugBody.Velocity) > JoltSpeed) return;
        }
    }

    /// <summary>Runs frames until <paramref name="frame"/> frames have been played, or the level is over.</summary>
    public void RunTo(int frame, Action? eachFrame = null)
    {
        while (Frame < frame && !Over)
        {
            host!.Engine.RunFrame(Solution.FrameSeconds);
            FramesUsed++;
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// The state merged on a coarse grid: the bug's position and velocity, whether it stands on
    /// something, where each of the level's loose objects and moving devices is and which way it
    /// goes, and where each device's animation is in its cycle. Without the devices' phase, a bug
    /// waiting on a clock's perch would be one state however long it waited, and the search could
    /// never keep the moment just before the throw.
    /// </summary>
    public ulong Key()
    {
        var p = bugBody.Position;
        var v = bugBody.Velocity;
        ulong h = 1469598103934665603UL;
        h = Mix(h, Cell(p.X, PositionCell));
        h = Mix(h, Cell(p.Y, PositionCell));
        h = Mix(h, Math.Clamp(Cell(v.X, VelocityCell), -VelocityCells, VelocityCells));
        h = Mix(h, Math.Clamp(Cell(v.Y, VelocityCell), -VelocityCells, VelocityCells));
        h = Mix(h, OnFooting ? 1 : 0);
        foreach (var b in loose)
        {
            if (b.IsDestroyed || !b.Object.ActiveInHierarchy) { h = Mix(h, int.MinValue); continue; }
            h = MixBody(h, b);
        }
        foreach (var b in moving) h = b.Object.ActiveInHierarchy ? MixBody(h, b) : Mix(h, int.MinValue);
        foreach (var a in devices)
        {
            if (!a.Enabled || !a.Object.ActiveInHierarchy || a.CurrentState is not { } state) { h = Mix(h, int.MinValue); continue; }
            h = Mix(h, a.Controller!.StateIndex(state.Name));
            float t = state.Loop ? a.StateTime % state.Length : Math.Min(a.StateTime, state.Length);
            h = Mix(h, Cell(t, PhaseCell));
        }
        return h;
    }

    private static bool Within(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static ulong MixBody(ulong h, RigidBody b)
    {
        var q = b.Position;
        var v = b.Velocity;
        h = Mix(h, Cell(q.X, ObjectCell));
        h = Mix(h, Cell(q.Y, ObjectCell));
        h = Mix(h, Math.Clamp((int)MathF.Round(v.X / ObjectVelocityCell), -1, 1));
        return Mix(h, Math.Clamp((int)MathF.Round(v.Y / ObjectVelocityCell), -1, 1));
    }

    private static int Cell(float value, float size) => (int)MathF.Floor(value / size);

    private static ulong Mix(ulong h, int value)
    {
        h ^= (uint)value;
        return h * 1099511628211UL;
    }

    /// <summary>The input played so far, as a recorded run that ends <paramref name="extraFrames"/> after now.</summary>
    public Solution AsSolution(int extraFrames = 0) =>
        new() { Scene = scene, Frames = Math.Max(1, Frame + extraFrames), Events = events.ToList() };

    public void Dispose()
    {
        host?.Dispose();
        host = null;
    }

    /// <summary>A recorded run of this level from the given input.</summary>
    public Solution SolutionOf(IReadOnlyList<Solution.Event> input, int frames) =>
        new() { Scene = scene, Frames = Math.Max(1, frames), Events = input.Where(e => e.Frame <= frames).ToList() };
}
