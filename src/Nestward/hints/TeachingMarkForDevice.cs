using System.Numerics;
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.Hints;

/// <summary>
/// A teaching mark that speaks to the player's hands: while the on-screen buttons are shown (a
/// mouse or touch player) it shows its pointer glyphs where it is authored, over its button;
/// while they are hidden (keys or a pad) it shows the key glyphs and sits at
/// <see cref="keysPosition"/>, down in the corner where the hidden button is, clear of the room.
/// </summary>
public sealed class TeachingMarkForDevice : Behaviour
{
    public List<Graphic> keyGlyphs = new();
    public List<Graphic> pointerGlyphs = new();
    /// <summary>The mark's anchored position for a player on keys or a pad.</summary>
    public Vector2 keysPosition;
    public OnScreenControlsVisibility? buttons;

    private HintCondition? condition;
    private RectTransform? rect;
    private Vector2 authored;

    protected override void Start()
    {
        condition = GetComponent<HintCondition>();
        rect = GetComponent<RectTransform>();
        if (rect != null) authored = rect.AnchoredPosition;
    }

    protected override void LateFrameUpdate()
    {
        bool pointer = buttons is { Shown: true };
        bool shown = condition == null || condition.fullfilled;
        if (rect != null) rect.AnchoredPosition = pointer ? authored : keysPosition;
        for (int i = 0; i < keyGlyphs.Count; i++) keyGlyphs[i].Enabled = shown && !pointer;
        for (int i = 0; i < pointerGlyphs.Count; i++) pointerGlyphs[i].Enabled = shown && pointer;
    }
}
