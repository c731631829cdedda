namespace Nestward.Tests.Support;

/// <summary>
/// Test classes that touch what a process has once: the log's sinks (their assertions read every
/// line written meanwhile), environment variables, local network ports, wall-clock budgets, or the
/// collector's mode. They run one at a time, after the parallel classes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "one at a time";
}
