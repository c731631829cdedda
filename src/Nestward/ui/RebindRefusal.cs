using Nestward.Platform.Input;

namespace Nestward.UI;

/// <summary>
/// Why a key or a pad button was not bound: <see cref="Key"/> is the refused key (None when a pad
/// button was refused, then <see cref="Button"/> names it); <see cref="Holder"/> names the control
/// that keeps it when it is taken.
/// </summary>
public readonly record struct RebindRefusal(RebindProblem Problem, Key Key, string? Holder, GamepadButton? Button = null);
