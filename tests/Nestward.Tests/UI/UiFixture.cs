/*
 * Builds a small UI scene for tests: an engine with a recording backend, one canvas, and an event
 * system fed by scripted input. A test adds rectangles with Panel or PanelAt, sets the pointer
 * through the mouse helpers, and calls Frame to run the engine on that input. It can then inspect
 * the scene objects or the backend.
 */
using System.Numerics;
using Nestward.Platform.Core;
using Nestward.Platform.Hosting;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.Tests.UI;

/// <summary>An engine with a recording renderer, a scaled canvas, an event system and scripted input.</summary>
public sealed class UiFixture
{
    public UiFixture(int screenWidth = 1920, int screenHeight = 1080)
    {
        Engine = new Engine();
        // The screen size is set before the canvas and its scaler exist.
        Engine.Screen.Width = screenWidth;
        Engine.Screen.Height = screenHeight;
        Backend = new RecordingRenderBackend();
        Engine.AddSystem(new RenderSystem(Backend));
        Input = new ScriptedInput();
        Engine.InputSource = Input;
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
        CanvasObject.AddComponent<RectTransform>();
        var es = new SceneObject("EventSystem");
        EventSystem = es.AddComponent<EventSystem>();
        // Pinned here so that drag tests rest on a known distance.
        EventSystem.PixelDragThreshold = 10;
        Module = es.AddComponent<StandaloneInputModule>();
    }

    public Engine Engine { get; }
    public RecordingRenderBackend Backend { get; }
    public ScriptedInput Input { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public EventSystem EventSystem { get; }
    public StandaloneInputModule Module { get; }

    /// <summary>A rectangle under a parent (the canvas by default), with an image as its raycast target.</summary>
    public SceneObject Panel(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size, SceneObject? parent = null, bool image = true)
    {
        var o = new SceneObject(name);
        // A panel without an explicit parent goes under the canvas.
        o.Transform.SetParent((parent ?? CanvasObject).Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // PanelAt passes zero anchors and a 0.5 pivot, so the position is the centre: centre (100,
        // 50) with size (40, 20) spans x 80 to 120 and y 40 to 60.
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        // Pass image as false for a pure layout node with no Image of its own.
        if (image) o.AddComponent<Image>();
        return o;
    }

    /// <summary>A rectangle of the given size centred on a canvas point.</summary>
    public SceneObject PanelAt(string name, Vector2 centre, Vector2 size, SceneObject? parent = null) =>
        Panel(name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size, parent);

    /// <summary>
    /// Fixed step of 0.02 seconds, so 50 calls make one second.
    /// </summary>
    public void Frame() => Engine.RunFrame(0.02f);

    /// <summary>
    /// The mouse helpers only change the scripted state, and a button stays down until MouseUp is
    /// called for the same index.
    /// </summary>
    public void MouseAt(Vector2 p) { Input.MousePosition = p; }
    public void MouseDown(int button = 0) { Input.SetMouseButton(button, true); }
    public void MouseUp(int button = 0) { Input.SetMouseButton(button, false); }
}
