using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Audio;

/// <summary>
/// Clicks each time a hinged lamp segment turns past a step angle. A band of
/// ±<see cref="kHalfThreshold"/> degrees around each step angle keeps jitter from clicking again.
/// </summary>
[Needs(typeof(HingeJoint))]
public sealed class HingeLampSound : Behaviour
{
    public const float kHalfThreshold = 1.0f;
    public const float kFullTurn = 360f;

    /// <summary>Clicks per full turn; turned into the step angle in degrees when it starts.</summary>
    public float clicksPerCircle = 4;

    private AudioSource? audioSource;
    private HingeJoint? joint;
    private float previousAngle;

    protected override void Start()
    {
        audioSource = Transform.Parent?.Object.GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"{Object.Path}: HingeLampSound needs an AudioSource on its parent");
        joint = GetComponent<HingeJoint>()!;
        clicksPerCircle = kFullTurn / clicksPerCircle;
    }

    protected override void PhysicsStep()
    {
        if (joint == null) return;
        Step(joint.JointAngle);
    }

    /// <summary>Takes the joint's angle of this step and clicks if it passed a step angle.</summary>
    public void Step(float angle)
    {
        float step = clicksPerCircle;
        if (angle > previousAngle &&
            MathF.Floor((previousAngle + kHalfThreshold) / step) != MathF.Floor((angle + kHalfThreshold) / step))
        {
            Click();
            previousAngle = angle;
            return;
        }
        if (angle < previousAngle &&
            MathF.Floor((previousAngle - kHalfThreshold) / step) != MathF.Floor((angle - kHalfThreshold) / step))
            Click();
        previousAngle = angle;
    }

    private void Click() => audioSource?.PlayOneShot(audioSource.Clip);
}
