using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Level;

/// <summary>
/// The result panel's stars: as many lit as the panel shows flies (those of a pass), the rest
/// empty, so the ribbon never promises three stars for one fly. Set each time the panel is shown.
/// </summary>
public sealed class ResultStars : Behaviour
{
    public List<Image> stars = new();
    public Sprite? lit;
    public Sprite? empty;

    protected override void OnEnabled() => Show();

    public void Show()
    {
        var level = LevelManager.Find(Engine);
        uint flies = level != null && level.data.isPassed ? level.data.flyBonus : 0;
        for (int i = 0; i < stars.Count; i++)
            if (stars[i] != null) stars[i].Sprite = i < flies ? lit : empty;
    }
}
