using System.Collections;
using Nestward.Platform.Core;

namespace Nestward.Tests.Core;

/// <summary>Writes every hook it receives into a shared trace, tagged with its label.</summary>
public sealed class Tracer : Behaviour
{
    public string label = "";
    public int value;
    // One trace per test thread: each test's engine runs on its own thread, and test classes run side by side.
    [ThreadStatic] private static List<string>? trace;
    public static List<string> Trace => trace ??= new();

    /// <summary>
    /// Reads the label at the time of the call, so a hook that runs before the label is set is
    /// logged as .Wake.
    /// </summary>
    private void Add(string what) => Trace.Add($"{label}.{what}");

    protected internal override void Wake() => Add("Wake");
    protected internal override void OnEnabled() => Add("OnEnabled");
    protected internal override void Start() => Add("Start");
    protected internal override void PhysicsStep() => Add("PhysicsStep");
    protected internal override void FrameUpdate() => Add("FrameUpdate");
    protected internal override void LateFrameUpdate() => Add("LateFrameUpdate");
    protected internal override void OnDisabled() => Add("OnDisabled");
    protected internal override void OnDestroyed() => Add("OnDestroyed");
}

/// <summary>Runs a routine that traces each of its resumptions.</summary>
public sealed class RoutineTracer : Behaviour
{
    public string label = "";
    /// <summary>
    /// Read once, in Start, so it must be set before the component's first frame. Left null, no
    /// routine starts and Handle stays null.
    /// </summary>
    public Func<RoutineTracer, IEnumerator>? Body;
    public RoutineHandle? Handle;

    protected internal override void Start()
    {
        if (Body != null) Handle = StartRoutine(Body(this));
    }

    public void Add(string what) => Tracer.Trace.Add($"{label}.{what}");
}

/// <summary>A component with references and a list, to check content wiring and copies.</summary>
public sealed class Holder : Component
{
    public int count;
    public float speed;
    public string title = "";
    public List<int> numbers = new();
    public SceneObject? target;
    public Tracer? tracer;
    public Holder? peer;
    public Nestward.Platform.Core.Color tint;
    public System.Numerics.Vector2 offset;
    public CallbackList onFire = new();
    public CallbackList<int> onNumber = new();
    public Direction facing;
    public int received;

    public void Fire() => onFire.Invoke();
    /// <summary>
    /// Adds its argument to the same field in which Bump counts calls: Receive(5) and then Bump
    /// leaves 6.
    /// </summary>
    public void Receive(int n) => received += n;
    public void Bump() => received++;
}

/// <summary>
/// Zero is NotPressed, so a field that content does not set starts there and not at Left.
/// </summary>
public enum Direction { Left = -1, NotPressed = 0, Right = 1 }
