namespace Nestward.Progress;

/// <summary>
/// The bug as one physics step left it: where it is (world units), its rotation (degrees about
/// z), which way it faces (-1 left, 1 right), and which animation state and picture it shows, as
/// indices into its trace's name table.
/// </summary>
public readonly record struct GhostPose(float X, float Y, float Rotation, sbyte Facing, ushort State, ushort Sprite);
