namespace Nestward.Platform.Rendering;

/// <summary>Something drawn over the world in screen pixels (the UI canvases), in increasing sorting order.</summary>
public interface IScreenLayer
{
    int SortingOrder { get; }
    /// <summary>Creation order, to break ties between equal sorting orders.</summary>
    long LayerSequence { get; }
    void DrawScreen(IRenderBackend backend, RenderSystem system);
}
