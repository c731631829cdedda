namespace Nestward.Tools;

/// <summary>
/// One search of the level audit, as handed to a worker process: which level, which variant of
/// it, from which frame of the level's recorded solution (0: from the start), with what budget.
/// </summary>
public sealed record AuditTask(int Id, string Scene, string Kind, int Required, bool OneOf, int StartFrame, long Budget, int Seed)
{
    /// <summary>From the start of the whole level, every state checked for soft-locks.</summary>
    public const string Explore = "explore";
    /// <summary>From a point of the recorded solution: the search must find the home.</summary>
    public const string Blind = "blind";
    /// <summary>With a required object taken out: the search must not find the home.</summary>
    public const string Bypass = "bypass";

    public LevelVariant Variant => Kind == Bypass ? new LevelVariant(Required, OneOf) : LevelVariant.Whole;
}

/// <summary>A found soft-lock: where the bug is stuck and the recorded input that leads there.</summary>
public sealed record AuditLock(float X, float Y, string RunYaml);

/// <summary>
/// What one search found. <see cref="HomeInWholeLevel"/>: the run home, found with an object
/// taken out, also reaches the home replayed in the level as it is (what <c>--verify FILE</c> plays).
/// </summary>
public sealed record AuditTaskResult(int Id, bool FoundHome, string? HomeRunYaml, int States, long Frames, double Seconds, List<AuditLock> SoftLocks, string? Error,
    bool HomeInWholeLevel = false);
