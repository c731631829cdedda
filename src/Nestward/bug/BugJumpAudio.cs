using Nestward.Platform.Animation;
using Nestward.Platform.Audio;

namespace Nestward.Bug;

/// <summary>On the bug's jump state: plays the jump sound once on the bug's audio source.</summary>
public sealed class BugJumpAudio : StateEnterCallback
{
    public AudioClip? bugJump;
    public float volumeScale = 1f;

    public override void OnStateEnter(Animator animator, string stateName)
    {
        if (bugJump != null) animator.Object.GetComponent<AudioSource>()?.PlayOneShot(bugJump, volumeScale);
    }
}
