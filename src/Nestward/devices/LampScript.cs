using Nestward.Platform.Core;

namespace Nestward.Devices;

/// <summary>
/// A lamp: its first child is the halo, lit while the lamp works; its second child is the hot
/// part, which kills the bug while the lamp works. Both are taken when the lamp is created, so a
/// switch that pushes its state when it starts finds the lamp ready.
/// </summary>
public sealed class LampScript : SwitchControllableObject
{
    private const int HaloChild = 0, HotPartChild = 1;

    private SceneObject? halo;
    private LampHotPartScript? hot_part;

    public bool IsWorking { get; private set; }

    protected override void Wake()
    {
        if (Transform.ChildCount <= HotPartChild)
            throw new InvalidOperationException($"{Object.Path}: a lamp needs a halo (child 0) and a hot part (child 1)");
        halo = Transform.GetChild(HaloChild).Object;
        hot_part = Transform.GetChild(HotPartChild).Object.GetComponent<LampHotPartScript>()
            ?? throw new InvalidOperationException($"{Object.Path}: the lamp's child 1 needs a LampHotPartScript");
    }

    public override void SetWorking(bool working)
    {
        IsWorking = working;
        halo!.SetActive(working);
        hot_part!.IsHot = working;
    }
}
