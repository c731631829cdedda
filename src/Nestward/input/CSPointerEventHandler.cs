namespace Nestward.Input;

/// <summary>A game-level pointer event: the record of the pointer concerned.</summary>
public delegate void CSPointerEventHandler(CSPointerEventData data);
