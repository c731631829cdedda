using System.Numerics;
using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Platform.Input;
using Nestward.Platform.UI;
using Nestward.UI;

namespace Nestward.Hints;

/// <summary>
/// A teaching mark that speaks to the player's hands: while the on-screen buttons are shown to a
/// mouse or touch player it shows its pointer glyphs where it is authored, over its button; for
/// a player on keys it shows the keys the controls are bound to (<see cref="KeyGlyphView"/>), and
/// for one whose last input came from a pad the pad's own buttons (<see cref="PadGlyphView"/>). While the on-screen buttons are hidden it sits
/// at <see cref="keysPosition"/>, down in the corner where the hidden button is, clear of the room.
/// </summary>
public sealed class TeachingMarkForDevice : Behaviour
{
    public List<KeyGlyphView> keyGlyphs = new();
    public List<Graphic> pointerGlyphs = new();
    public List<PadGlyphView> padGlyphs = new();
    /// <summary>The mark's anchored position while the on-screen buttons are hidden.</summary>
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
        bool onScreen = buttons is { Shown: true };
        bool pad = Engine.Input.LastDevice == InputDevice.Gamepad;
        bool pointer = onScreen && !pad;
        bool shown = condition == null || condition.fullfilled;
        if (rect != null) rect.AnchoredPosition = onScreen ? authored : keysPosition;
        for (int i = 0; i < keyGlyphs.Count; i++) keyGlyphs[i].SetShown(shown && !pointer && !pad);
        for (int i = 0; i < pointerGlyphs.Count; i++) pointerGlyphs[i].Enabled = shown && pointer;
        for (int i = 0; i < padGlyphs.Count; i++) padGlyphs[i].SetShown(shown && pad);
    }
}
