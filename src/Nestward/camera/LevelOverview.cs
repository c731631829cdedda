using System.Numerics;
using Nestward.Platform.Core;
using RenderCamera = Nestward.Platform.Rendering.Camera;

namespace Nestward.Camera;

/// <summary>
/// Frames the whole level at once, for an overview picture of it (<c>--overview</c>): the level
/// camera stops following and the view takes in every place the camera could show in play.
/// </summary>
public sealed class LevelOverview : Behaviour
{
    /// <summary>Room left around the level, as a share of the view.</summary>
    public const float Margin = 0.02f;

    private readonly List<Platform.UI.Canvas> canvases = new();

    protected override void LateFrameUpdate()
    {
        var eye = Engine.Find(SceneNames.MainCamera);
        var script = eye?.GetComponent<CameraScript>();
        var camera = eye?.GetComponent<RenderCamera>();
        if (script == null || camera == null) return;
        script.StopUpdating();
        // The picture is of the room alone: the interface goes.
        canvases.Clear();
        Engine.FindComponents(canvases);
        foreach (var c in canvases) c.Object.SetActive(false);
        float halfH = script.BaseSize, halfW = halfH * camera.Aspect;
        var b = script.ViewBounds;
        var min = new Vector2(b.X - halfW, b.Y - halfH);
        var max = new Vector2(b.Width + halfW, b.Height + halfH);
        var size = max - min;
        camera.OrthographicSize = MathF.Max(size.Y * 0.5f, size.X * 0.5f / camera.Aspect) * (1f + Margin);
        var centre = (min + max) * 0.5f;
        eye!.Transform.Position = new Vector3(centre, eye.Transform.Position.Z);
    }
}
