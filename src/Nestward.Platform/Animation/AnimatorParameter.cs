namespace Nestward.Platform.Animation;

/// <summary>A named parameter of a state machine and its value when the machine (re)starts.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);
