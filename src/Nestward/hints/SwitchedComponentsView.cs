using Nestward.Platform.Core;

namespace Nestward.Hints;

/// <summary>
/// A view that shows its mark by switching components of one kind on the view's object and its
/// active descendants. They are gathered once, on first use (start, or the first
/// <see cref="visible"/> if that comes earlier): a descendant activated later is not part of
/// the mark.
/// </summary>
public abstract class SwitchedComponentsView<T> : HintViewBase where T : Behaviour
{
    private readonly List<T> gathered = new();
    private bool gatheredOnce;

    /// <summary>The switched components, gathered on first use.</summary>
    public IReadOnlyList<T> renderers { get { Gather(); return gathered; } }

    public override bool visible
    {
        set
        {
            Gather();
            for (int i = 0; i < gathered.Count; i++) gathered[i].Enabled = value;
        }
    }

    protected override void Start() => Gather();

    private void Gather()
    {
        if (gatheredOnce) return;
        gatheredOnce = true;
        GetComponentsInChildren(gathered);
    }
}
