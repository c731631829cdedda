using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// Fades a piece of the level's interface (the top buttons, the fly counter, the level's title)
/// while the bug, the home or a fly still to be eaten is behind it, as the movement buttons fade
/// for the bug: what the player must see is never hidden by a button. A faded button still works.
/// </summary>
public sealed class HudFade : Behaviour
{
    /// <summary>How much of a piece shows while something is behind it: as much as of a movement button.</summary>
    public const float FadedAlpha = Input.OnScreenControlsFade.FadedAlpha;
    /// <summary>Seconds the fade takes either way, as the movement buttons'.</summary>
    public const float FadeSeconds = Input.OnScreenControlsFade.FadeSeconds;

    /// <summary>The interface objects whose graphics fade (each with its children).</summary>
    public List<SceneObject> targets = new();

    private HudView? view;
    private bool[] faded = Array.Empty<bool>();

    /// <summary>The interface and what it covers, as this level has them.</summary>
    public HudView? View => view;

    protected override void Start()
    {
        view = new HudView(Engine, targets);
        faded = new bool[view.Covers.Count];
    }

    protected override void LateFrameUpdate()
    {
        if (view == null || !view.HasCamera) return;
        var covers = view.Covers;
        for (int i = 0; i < covers.Count; i++)
        {
            bool behind = HudView.DrawnRect(covers[i], out var rect) && view.SomethingBehind(rect);
            if (behind == faded[i]) continue;
            faded[i] = behind;
            covers[i].CrossFadeColor(behind ? new Color(1, 1, 1, FadedAlpha) : Color.White, FadeSeconds);
        }
    }

    /// <summary>Whether the graphic with this index among the covers is faded now (for tests).</summary>
    public bool IsFaded(int index) => faded[index];
}
