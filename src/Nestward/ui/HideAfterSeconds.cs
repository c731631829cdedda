using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// Shows its object for a while after the scene starts, then fades its graphics out and switches
/// it off: the level's title says where the player is as the level opens and then leaves the top
/// of the screen to the room. Counted in game time, so a pause holds it.
/// </summary>
public sealed class HideAfterSeconds : Behaviour
{
    /// <summary>Seconds the object shows before it starts to fade.</summary>
    public float seconds = 4f;
    /// <summary>Seconds the fade takes.</summary>
    public float fade_seconds = 0.6f;

    private readonly List<Graphic> graphics = new();
    private float shownFor;
    private bool fading;

    protected override void Start() => Object.GetComponentsInChildren(graphics, includeInactive: true);

    protected override void FrameUpdate()
    {
        shownFor += Time.DeltaTime;
        if (!fading && shownFor >= seconds)
        {
            fading = true;
            for (int i = 0; i < graphics.Count; i++) graphics[i].CrossFadeColor(new Color(1, 1, 1, 0), fade_seconds);
        }
        if (fading && shownFor >= seconds + fade_seconds) Object.SetActive(false);
    }
}
