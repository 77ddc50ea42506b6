using Vollmire.Core;

namespace Vollmire.Economy;

/// <summary>Settings of the wheel of fortune. The free-spin cooldown is the length of the wheel's game timer.</summary>
public sealed class WheelConfig : IWheelTiming
{
    private readonly int _freeSpinCooldown;

    /// <param name="freeSpinCooldown">Milliseconds between free spins.</param>
    public WheelConfig(int freeSpinCooldown = 4 * 60 * 60 * 1000) => _freeSpinCooldown = freeSpinCooldown;

    public TimeSpan SpinCooldown => TimeSpan.FromMilliseconds(_freeSpinCooldown);
}
