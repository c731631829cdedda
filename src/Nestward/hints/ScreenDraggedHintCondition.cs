using Nestward.Input;
using Nestward.Level;
using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// The teaching mark for looking around: shown from the start on its one level and hidden as
/// soon as the player starts dragging the screen, or, with <see cref="hideAfter"/>, after that
/// many seconds of play, so a player who never drags is not left with it over the room. The
/// level indices are compared as floats, as they are authored.
/// </summary>
public sealed class ScreenDraggedHintCondition : HintCondition
{
    /// <summary>The room and level (from 0) the mark shows on at start; unset, the first level.</summary>
    public float enableInRoom;
    public float enableOnLevel;

    /// <summary>Seconds of game time a shown mark stays without a drag; 0 keeps it until one.</summary>
    public float hideAfter;

    private LevelUIEventsDelegator? delegator;
    private float shownFor;

    protected override void Start()
    {
        base.Start();
        delegator = Engine.Find(SceneNames.Canvas)?.GetComponent<LevelUIEventsDelegator>()
            ?? throw new InvalidOperationException($"{Object.Path}: ScreenDraggedHintCondition needs the LevelUIEventsDelegator on 'Canvas'");
        delegator.CSBeginScreenDrag += OnBeginDrag;
        // Without a level (the interface opened alone) there is no level to show it on.
        var levelManager = LevelManager.Find(Engine);
        if (levelManager == null) return;
        var (room, level) = levelManager.LevelId;
        if (enableInRoom == room && enableOnLevel == level) fullfilled = true;
    }

    private void OnBeginDrag(CSPointerEventData data) => fullfilled = false;

    protected override void OnTurnedOn() => shownFor = 0;

    protected override void FrameUpdate()
    {
        if (!fullfilled || hideAfter <= 0) return;
        shownFor += Time.DeltaTime;
        if (shownFor >= hideAfter) fullfilled = false;
    }

    protected override void OnDestroyed()
    {
        if (delegator != null) delegator.CSBeginScreenDrag -= OnBeginDrag;
    }
}
