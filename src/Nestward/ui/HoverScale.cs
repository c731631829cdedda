using System.Numerics;
using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>
/// The hover and focus look of a menu button: it grows a little while the pointer is over it or
/// the keyboard focus is on it, and goes back to its own size after. Bound to an
/// <see cref="Input.ExtendedButton"/>'s enter and exit.
/// </summary>
public sealed class HoverScale : Behaviour
{
    /// <summary>Size while hovered or focused, relative to the object's own.</summary>
    public float scale = 1.08f;

    private Vector2 rest;
    private bool known;
    private bool grown;

    protected override void Start() => Remember();

    private void Remember()
    {
        if (known) return;
        known = true;
        rest = Transform.LocalScale;
    }

    public bool IsGrown => grown;

    public void Grow()
    {
        if (grown) return;
        Remember();
        grown = true;
        Transform.LocalScale = rest * scale;
    }

    public void Restore()
    {
        if (!grown) return;
        grown = false;
        Transform.LocalScale = rest;
    }
}
