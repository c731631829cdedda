using System.Numerics;
using Nestward.Platform.Content;
using Nestward.Platform.Core;

namespace Nestward.Platform.Rendering;

/// <summary>
/// An orthographic 2D camera looking along +z. It shows <see cref="OrthographicSize"/> world
/// units above and below its position; the width follows the virtual screen's aspect. Screen
/// points are virtual-screen pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera the main camera (<see cref="RenderSystem.MainCamera"/>) when several are enabled.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view height in world units.</summary>
    [Positive]
    public float OrthographicSize = 5f;
    /// <summary>Fills the screen before the first camera draws.</summary>
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras draw in increasing depth; only the lowest one clears the screen.</summary>
    public int Depth;

    private Screen Screen => Engine.Screen;

    /// <summary>Virtual-screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);
    public float Aspect => Screen.Aspect;
    /// <summary>The visible world rectangle (ignoring rotation).</summary>
    public Rect ViewBounds
    {
        get
        {
            var p = Transform.Position2;
            float h = OrthographicSize, w = OrthographicSize * Aspect;
            return Rect.MinMax(p.X - w, p.Y - h, p.X + w, p.Y + h);
        }
    }

    /// <summary>World → screen pixels: moves the camera to the origin, undoes its rotation, scales and centres.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var p = Transform.Position2;
            float ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-p)
                * Matrix3x2.CreateRotation(-Transform.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateScale(ppu)
                * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
    }

    public Matrix3x2 ScreenToWorldMatrix
    {
        get
        {
            Matrix3x2.Invert(WorldToScreenMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Screen pixels of a world point; z is the point's distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector2.Transform(new Vector2(world.X, world.Y), WorldToScreenMatrix);
        return new Vector3(s, world.Z - Transform.Position.Z);
    }

    /// <summary>The world point under a screen position; z is taken as the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Vector2.Transform(new Vector2(screen.X, screen.Y), ScreenToWorldMatrix);
        return new Vector3(w, Transform.Position.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);
    public Vector2 ScreenToWorldPoint(Vector2 screen) => Vector2.Transform(screen, ScreenToWorldMatrix);

    protected internal override void OnEnabled() => Engine.GetSystem<RenderSystem>()?.Register(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderSystem>()?.Unregister(this);
}
