namespace Vollmire.Engine.Randomness;

/// <summary>The game's numeric conventions.</summary>
public static class Rounding
{
    /// <summary>To the nearest whole number, a half going to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int ToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <inheritdoc cref="ToInt(float)"/>
    public static long ToLong(double value) => (long)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Toward zero.</summary>
    public static int Truncate(float value) => (int)MathF.Truncate(value);

    /// <summary>
    /// A factor taken to hundredths in single precision: trunc(f × 100) with the product rounded to a
    /// float first, so 1.05 gives 104 (1.05f × 100 is 104.99999).
    /// </summary>
    public static long FactorToHundredths(float factor)
    {
        var product = factor * 100f;
        return (long)MathF.Truncate(product);
    }
}
