namespace Vollmire.Support;

/// <summary>The next upgrade the tank window offers; <see cref="None"/> once all are bought. Saved as its number.</summary>
public enum TankistUpgrade
{
    Activate = 0,
    DoubleSpeed = 1,
    DoubleDamage = 2,
    AOE = 3,
    Max = 4,
    None = 5,
}
