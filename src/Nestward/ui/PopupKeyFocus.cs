using System.Numerics;
using Nestward.Input;
using Nestward.Menu;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// Keyboard and pad focus inside a popup, so a player never needs the mouse for "next level" or
/// "restart": while its popup is the newest one open, a focused control shows itself a little
/// larger, arrows and the d-pad move the focus to the nearest control that way, and Enter, Space
/// or the pad's south button press it. Escape and the east button stay with the back actions.
/// The restart binding presses <see cref="restart"/> when one is set (the pause panel's).
/// </summary>
public sealed class PopupKeyFocus : Behaviour
{
    /// <summary>Size of the focused control, relative to its own.</summary>
    public const float FocusScale = 1.12f;
    /// <summary>
    /// Unscaled seconds after opening in which keys do nothing: a jump pressed as the level ends
    /// must not press the result panel's button before the player has seen it.
    /// </summary>
    public const float OpenGraceSeconds = 0.35f;
    /// <summary>How much a control off the pressed direction's axis counts against it when choosing the next focus.</summary>
    private const float OffAxisWeight = 2f;

    /// <summary>The controls to focus when the popup opens, the first usable one wins; none usable, the first control of the popup.</summary>
    public List<Selectable> first = new();
    /// <summary>A button the restart key presses while this popup is on top.</summary>
    public Button? restart;
    /// <summary>Drawn around the focused control, a little larger than it.</summary>
    public Sprite? ring;
    /// <summary>How far the ring reaches past the focused control on each side, canvas units.</summary>
    public const float RingMargin = 14f;

    private readonly List<Selectable> controls = new();
    private Selectable? focused;
    private Vector2 focusedRest;
    private float openFor;
    private Popup? popup;
    private SceneObject? ringObject;
    private ControlBindings? bindings;
    private KeyBindingsController? keyBindings;
    /// <summary>Whether the key-bindings screen was waiting for a key in the last frame: the key that answers it is not for the focus.</summary>
    private bool rebinding;

    /// <summary>The control that has the focus, or none.</summary>
    public Selectable? Focused => focused;

    protected override void Wake()
    {
        popup = GetComponent<Popup>();
        keyBindings = Object.GetComponentInChildren<KeyBindingsController>(includeInactive: true);
    }

    protected override void OnEnabled()
    {
        openFor = 0;
        Order.Open(this);
        focused = null;
        // Read each time it opens: the key-bindings screen may have changed them since.
        bindings = ControlBindings.FromServices(Engine.Services);
    }

    protected override void OnDisabled()
    {
        Order.Close(this);
        Unfocus();
    }

    private PopupFocusOrder Order
    {
        get
        {
            var order = Engine.Services.Get<PopupFocusOrder>();
            if (order == null) Engine.Services.Set(order = new PopupFocusOrder());
            return order;
        }
    }

    /// <summary>Whether this popup takes the keys now: the newest open one that is not on its way out.</summary>
    public bool OnTop => Order.Top == this && popup is not { IsHiding: true };

    protected override void FrameUpdate()
    {
        if (!OnTop)
        {
            Unfocus();
            return;
        }
        openFor += Time.UnscaledDeltaTime;
        Gather();
        if (controls.Count == 0) { Unfocus(); return; }
        if (focused == null || !controls.Contains(focused)) Focus(Preferred());
        bool wasRebinding = rebinding;
        rebinding = keyBindings is { Waiting: not null };
        if (openFor < OpenGraceSeconds || rebinding || wasRebinding) return;

        var input = Engine.Input;
        if (restart != null && restart.IsActiveAndEnabled && restart.IsInteractable() && bindings != null && bindings.Restart.PressedThisFrame(input))
        {
            restart.OnSubmit();
            return;
        }
        if (MenuKeys.Submit(input))
        {
            if (focused is ISubmitHandler submit) submit.OnSubmit();
            return;
        }
        var (x, y) = MenuKeys.Step(input);
        if (x != 0 || y != 0) Focus(Nearest(new Vector2(x, y)) ?? focused!);
    }

    private Selectable Preferred()
    {
        for (int i = 0; i < first.Count; i++)
            if (controls.Contains(first[i])) return first[i];
        return controls[0];
    }

    /// <summary>The usable controls of the popup, in the order of the tree.</summary>
    private void Gather()
    {
        controls.Clear();
        Object.GetComponentsInChildren(controls);
        for (int i = controls.Count - 1; i >= 0; i--)
        {
            var c = controls[i];
            if (!c.IsActiveAndEnabled || !c.IsInteractable() || c is not ISubmitHandler) controls.RemoveAt(i);
        }
    }

    /// <summary>
    /// The control nearest the focused one in a screen direction (y up, as the canvas lays out): ahead of it along that
    /// direction, with distance off the axis weighing more than distance along it.
    /// </summary>
    private Selectable? Nearest(Vector2 direction)
    {
        if (focused == null) return null;
        var from = Centre(focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (c == focused) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float off = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float score = along + OffAxisWeight * off;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable c)
    {
        var rect = c.GetComponent<RectTransform>();
        if (rect == null) return c.Transform.Position2;
        var r = rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void Focus(Selectable c)
    {
        if (c == focused) return;
        Unfocus();
        focused = c;
        focusedRest = c.Transform.LocalScale;
        c.Transform.LocalScale = focusedRest * FocusScale;
        c.SetSelected(true);
        ShowRing(c);
    }

    /// <summary>The ring rides on the focused control as its child, so it follows any layout.</summary>
    private void ShowRing(Selectable c)
    {
        if (ring == null) return;
        if (ringObject == null || ringObject.IsDestroyed)
        {
            ringObject = new SceneObject("FocusRing") { Layer = Object.Layer };
            var rect = ringObject.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = new Vector2(2 * RingMargin, 2 * RingMargin);
            var image = ringObject.AddComponent<Image>();
            image.Sprite = ring;
            image.RaycastTarget = false;
        }
        ringObject.Transform.SetParent(c.Transform, false);
        ringObject.SetActive(true);
    }

    private void Unfocus()
    {
        if (focused == null) return;
        if (!focused.Object.IsDestroyed)
        {
            focused.Transform.LocalScale = focusedRest;
            focused.SetSelected(false);
        }
        if (ringObject != null && !ringObject.IsDestroyed)
        {
            ringObject.SetActive(false);
            ringObject.Transform.SetParent(Transform, false);
        }
        focused = null;
    }
}
