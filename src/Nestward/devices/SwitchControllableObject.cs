using Nestward.Platform.Core;

namespace Nestward.Devices;

/// <summary>
/// A device that a switch turns on and off. Switches and chained devices hold the on/off state;
/// a device only follows it, so every implementation tolerates the same value twice in a row.
/// </summary>
public abstract class SwitchControllableObject : Behaviour
{
    public abstract void SetWorking(bool working);
}
