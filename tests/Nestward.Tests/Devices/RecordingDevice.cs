using Nestward.Devices;

namespace Nestward.Tests.Devices;

/// <summary>A device that only remembers every state it was switched to, in order.</summary>
public sealed class RecordingDevice : SwitchControllableObject
{
    public readonly List<bool> Calls = new();
    public override void SetWorking(bool working) => Calls.Add(working);
}
