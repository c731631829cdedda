using Nestward.Platform.Rendering;

namespace Nestward.Hints;

/// <summary>Shows a mark in the world by switching drawing of its sprite and mesh renderers.</summary>
public sealed class HintViewRenderers : SwitchedComponentsView<Renderer>
{
}
