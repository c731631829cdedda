using Nestward.Platform.Core;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// One control's key in the settings panel: shows the control's keys on its child "Value", and
/// a click makes the panel's <see cref="KeyBindingsController"/> wait for the key that replaces
/// the one in <see cref="slot"/>.
/// </summary>
public sealed class KeyBindingButton : Behaviour
{
    public const string kValueName = "Value";

    /// <summary>The control's stored name: left, right, jump, back or restart.</summary>
    public string control = "";
    /// <summary>Which of the control's keys a new key replaces; past its keys adds one.</summary>
    public int slot;

    private Button? button;
    private KeyBindingsController? owner;

    public Text? Value { get; private set; }

    protected override void Start()
    {
        if (!KeyRebinding.kControls.Contains(control))
            throw new InvalidOperationException($"{Object.Path}: KeyBindingButton control '{control}' is not one of {string.Join(", ", KeyRebinding.kControls)}");
        button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"{Object.Path}: KeyBindingButton needs a Button");
        Value = Transform.Find(kValueName)?.Object.GetComponent<Text>()
            ?? throw new InvalidOperationException($"{Object.Path}: KeyBindingButton needs a child '{kValueName}' with a Text");
        owner = GetComponentInParent<KeyBindingsController>()
            ?? throw new InvalidOperationException($"{Object.Path}: KeyBindingButton needs a KeyBindingsController above it");
        Subscribe(button.OnClick, OnClick);
        owner.Register(this);
    }

    private void OnClick() => owner?.BeginRebind(this);
}
