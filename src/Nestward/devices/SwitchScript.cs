using System.Globalization;
using Nestward.Platform.Animation;
using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Physics;

namespace Nestward.Devices;

/// <summary>
/// A pressure switch: toggles its device when the first body arrives in its trigger and again
/// when the last one leaves. It does not look at what entered: the layer matrix of the level
/// decides what can press it.
/// </summary>
[DrivesParameter(PressedParameter, AnimatorParameterType.Bool)]
public sealed class SwitchScript : Behaviour
{
    public const string PressedParameter = "pressed";

    /// <summary>The current state; the authored value is the state before anything presses it.</summary>
    public bool on;
    public SwitchControllableObject? controllableObject;

    private int numColls;
    private AudioSource? audioSource;
    private Animator? animator;

    public int OverlapCount => numColls;

    protected override void Start()
    {
        Device.SetWorking(on);
        audioSource = GetComponent<AudioSource>();
        animator = GetComponent<Animator>();
    }

    private SwitchControllableObject Device =>
        controllableObject ?? throw new InvalidOperationException($"{Object.Path}: SwitchScript needs a controllable_object");

    protected override void TriggerBegin(Collider other)
    {
        numColls++;
        Log.Debug(numColls.ToString(CultureInfo.InvariantCulture));
        if (numColls == 1) Toggle(pressed: true);
    }

    protected override void TriggerEnd(Collider other)
    {
        numColls--;
        Log.Debug(numColls.ToString(CultureInfo.InvariantCulture));
        if (numColls == 0) Toggle(pressed: false);
    }

    private void Toggle(bool pressed)
    {
        animator?.SetBool(PressedParameter, pressed);
        // A one-shot, so that a quick press and release both click in full.
        audioSource?.PlayOneShot(audioSource.Clip);
        on = !on;
        Device.SetWorking(on);
    }
}
