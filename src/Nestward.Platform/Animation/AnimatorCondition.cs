namespace Nestward.Platform.Animation;

/// <summary>One test of a transition: parameter <see cref="Parameter"/> (an index into the controller's parameters) against a threshold.</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
