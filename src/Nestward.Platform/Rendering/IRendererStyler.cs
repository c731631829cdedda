namespace Nestward.Platform.Rendering;

/// <summary>
/// The game's rules for how each renderer looks (<see cref="SpriteRenderer.Look"/>), decided from
/// the object it draws: the platform knows colliders and layers but not what they mean to a player.
/// </summary>
public interface IRendererStyler
{
    /// <summary>Sets the renderer's look; called when it joins the frame and after a restyle, before it is drawn.</summary>
    void Style(Renderer renderer);
}
