using Nestward.Platform.Core;

namespace Nestward.Bench;

/// <summary>An animated member and an event receiver for the animator benchmark.</summary>
public sealed class AnimBenchTarget : Component
{
    public float Glow;
    public int Ticks;
    public void Tick() => Ticks++;
    public void Bump(float amount) => Glow += amount;
}
