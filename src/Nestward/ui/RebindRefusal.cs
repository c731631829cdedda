using Nestward.Platform.Input;

namespace Nestward.UI;

/// <summary>Why a key was not bound; <see cref="Holder"/> names the control that keeps it when it is taken.</summary>
public readonly record struct RebindRefusal(RebindProblem Problem, Key Key, string? Holder);
