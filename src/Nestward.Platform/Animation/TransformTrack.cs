/*
 * Writes curve values, sampled at a given time, into a scene object's transform. The constructor
 * settles which curves the channel has, Bind pairs the track with one target's transform, and
 * Apply on that binding evaluates the curves and overwrites the local value. Bindings hold no
 * playback state, so one track can drive several targets.
 */
using Nestward.Platform.Core;

namespace Nestward.Platform.Animation;

/// <summary>Local position, rotation or scale of the target's transform, one curve per axis.</summary>
public sealed class TransformTrack : AnimationTrack
{
    /// <param name="x">The x axis, or the angle for rotation.</param>
    /// <param name="z">Position only: the z axis; when null z is left as it is.</param>
    public TransformTrack(string path, TransformChannel channel, AnimationCurve x, AnimationCurve? y = null, AnimationCurve? z = null)
        : base(path)
    {
        // Apply dereferences Y for position and scale without a null test, relying on this check;
        // rotation reads only X.
        if (channel != TransformChannel.Rotation && y == null) throw new ArgumentNullException(nameof(y), $"a {channel} track needs an x and a y curve");
        Channel = channel;
        X = x;
        Y = y;
        // A z curve passed for rotation or scale is dropped here.
        Z = channel == TransformChannel.Position ? z : null;
    }

    public TransformChannel Channel { get; }
    public AnimationCurve X { get; }
    public AnimationCurve? Y { get; }
    public AnimationCurve? Z { get; }

    /// <summary>
    /// A Scale track with path "Arm" gives "scale of Arm"; an empty path gives "scale".
    /// </summary>
    public override string Describe() => Channel.ToString().ToLowerInvariant() + (Path.Length > 0 ? " of " + Path : "");

    internal override TrackBinding Bind(SceneObject target) => new Binding(this, target.Transform);

    private sealed class Binding(TransformTrack track, Transform transform) : TrackBinding
    {
        public override void Apply(float time)
        {
            switch (track.Channel)
            {
                case TransformChannel.Position:
                    // Starts from the current position so that z survives when there is no z
                    // curve.
                    var p = transform.LocalPosition;
                    p.X = track.X.Evaluate(time);
                    p.Y = track.Y!.Evaluate(time);
                    if (track.Z != null) p.Z = track.Z.Evaluate(time);
                    transform.LocalPosition = p;
                    break;
                case TransformChannel.Rotation:
                    transform.LocalRotation = track.X.Evaluate(time);
                    break;
                case TransformChannel.Scale:
                    transform.LocalScale = new System.Numerics.Vector2(track.X.Evaluate(time), track.Y!.Evaluate(time));
                    break;
            }
        }
    }
}
