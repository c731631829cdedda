namespace Nestward.Progress;

/// <summary>
/// A run of a level as the bug's pose at every physics step, the level's ghost once it is a best
/// run. The buffer is made once at its full size, so recording a step never allocates; a run
/// longer than <see cref="MaxPoses"/> steps keeps its first part, and its ghost stops there.
/// Names of animation states and pictures are stored once in a small table that poses index.
/// </summary>
public sealed class GhostTrace
{
    /// <summary>Five minutes of 0.02 s steps: far beyond any level's pass, and under 300 KB on disk.</summary>
    public const int MaxPoses = 15000;
    /// <summary>Distinct state and picture names a trace may hold (the bug uses about twenty).</summary>
    public const int MaxNames = 256;
    /// <summary>Longest name kept, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 64;

    private readonly GhostPose[] poses;
    private readonly List<string> names = new(MaxNames);
    private readonly Dictionary<string, ushort> nameIndex = new(MaxNames, StringComparer.Ordinal);

    public GhostTrace(string level, int capacity = MaxPoses) : this(level, capacity, withEmptyName: true) { }

    /// <summary>A trace whose name table is filled by the caller (the file reader); otherwise name 0 is "".</summary>
    internal GhostTrace(string level, int capacity, bool withEmptyName)
    {
        ArgumentException.ThrowIfNullOrEmpty(level);
        if (capacity is < 1 or > MaxPoses) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"a trace holds 1..{MaxPoses} poses");
        Level = level;
        poses = new GhostPose[capacity];
        if (withEmptyName) AddName("");
    }

    /// <summary>The level's scene name.</summary>
    public string Level { get; }
    /// <summary>Flies eaten in the run.</summary>
    public uint Flies { get; set; }
    /// <summary>The run's time in seconds, as the progress record keeps it.</summary>
    public float Time { get; set; }
    /// <summary>Seconds per physics step of the run; a ghost of another step length cannot keep in step.</summary>
    public float StepSeconds { get; set; }

    public int Count { get; private set; }
    public bool IsFull => Count == poses.Length;
    public GhostPose this[int step] => (uint)step < (uint)Count ? poses[step] : throw new ArgumentOutOfRangeException(nameof(step));
    public IReadOnlyList<string> Names => names;

    /// <summary>Keeps the pose of the next step; a full trace keeps nothing more.</summary>
    public void Add(float x, float y, float rotation, bool facingLeft, string state, string sprite)
    {
        if (Count == poses.Length) return;
        poses[Count++] = new GhostPose(x, y, rotation, facingLeft ? (sbyte)-1 : (sbyte)1, NameIndex(state), NameIndex(sprite));
    }

    /// <summary>Puts a pose read from a file; its name indices must be in the table already.</summary>
    internal void Add(in GhostPose pose)
    {
        if (Count == poses.Length) throw new InvalidOperationException("the trace is full");
        poses[Count++] = pose;
    }

    internal void AddName(string name)
    {
        if (names.Count >= MaxNames) throw new InvalidOperationException("the name table is full");
        nameIndex[name] = (ushort)names.Count;
        names.Add(name);
    }

    /// <summary>Forgets every pose, keeping the name table and the buffer.</summary>
    public void Clear() => Count = 0;

    // A name past the table's room, or too long for the file, is kept as name 0, "" (the ghost
    // keeps its place and only its picture is wrong) rather than failing the run.
    private ushort NameIndex(string name)
    {
        if (nameIndex.TryGetValue(name, out var i)) return i;
        if (names.Count >= MaxNames || System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return 0;
        AddName(name);
        return (ushort)(names.Count - 1);
    }
}
