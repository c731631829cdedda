namespace Nestward.Platform.Services.RemoteConfig;

/// <summary>The whole numbers a remote setting may take; an answer with a value outside them is refused.</summary>
public readonly record struct RemoteIntRange(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;
}
