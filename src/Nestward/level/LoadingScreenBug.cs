using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Level;

/// <summary>
/// The bug on the loading screen walks on the spot while a load is under way: its image steps
/// through <see cref="frames"/>, one every <see cref="frame_seconds"/> of real time (the game may
/// be paused as a load starts). With less motion asked for it stands still on the first frame.
/// </summary>
public sealed class LoadingScreenBug : Behaviour
{
    public List<Sprite> frames = new();
    public float frame_seconds = 0.2f;

    private Image? image;
    private float shownFor;
    private int frame;
    private bool still;

    protected override void OnEnabled()
    {
        image ??= GetComponent<Image>();
        shownFor = 0;
        frame = 0;
        still = UI.ReducedMotion.In(Engine);
        if (image != null && frames.Count > 0) image.Sprite = frames[0];
    }

    protected override void FrameUpdate()
    {
        if (still || image == null || frames.Count < 2 || frame_seconds <= 0) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < frame_seconds) return;
        shownFor -= frame_seconds;
        frame = (frame + 1) % frames.Count;
        image.Sprite = frames[frame];
    }

    /// <summary>The frame shown now (for tests).</summary>
    public int Frame => frame;
}
