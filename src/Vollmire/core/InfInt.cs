using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vollmire.Core;

/// <summary>
/// Unbounded fixed-point number with two decimals, used for gold, medals, prices, health and damage.
/// The one field holds the number times 100; every division truncates toward zero.
/// The in-place operations change only the variable they are called on.
/// </summary>
/// <remarks>
/// Float factors are taken to hundredths in single precision and truncated (1.05 becomes 1.04),
/// <see cref="Divide(int)"/> ignores divisors of 0 and below and <see cref="Compare"/> answers 1 for a
/// zero divisor. Prices and health bars were balanced against these rules, so they stay.
/// </remarks>
public struct InfInt : IComparable, IEquatable<InfInt>
{
    private static readonly BigInteger FractionMultiplier = 100;

    public static readonly InfInt Zero = new(0);
    public static readonly InfInt One = new(1);
    public static readonly InfInt OneHundred = new(100);
    public static readonly InfInt FourHundred = new(400);
    public static readonly InfInt OneThousand = new(1000);

    private BigInteger _value;

    private InfInt(BigInteger value) => _value = value;

    public InfInt(int v) => _value = v * FractionMultiplier;

    public InfInt(long v) => _value = v * FractionMultiplier;

    public InfInt(string s) => _value = ParseWhole(s) * FractionMultiplier;

    public InfInt(InfInt other) => _value = other._value;

    public InfInt(JsonObject json) => _value = FromJson(json);

    public void Set(int v) => _value = v * FractionMultiplier;

    public void Set(string s) => _value = ParseWhole(s) * FractionMultiplier;

    public void Set(InfInt other) => _value = other._value;

    public void Set(JsonObject json) => _value = FromJson(json);

    public void Deserialize(JsonObject json) => _value = FromJson(json);

    // ---- in-place arithmetic ----

    public void Add(InfInt other) => _value += other._value;

    public void Subtract(InfInt other) => _value -= other._value;

    public void Multiply(InfInt other) => _value = _value * other._value / FractionMultiplier;

    public void Multiply(int n) => _value *= n;

    public void Multiply(float f) => _value = _value * Hundredths(f) / FractionMultiplier;

    /// <summary>Multiplies by <paramref name="f"/> itself: 0.5 halves the value.</summary>
    public void MultiplyInPercents(float f) => Multiply(f);

    /// <summary>Multiplies by <paramref name="p"/> percent.</summary>
    public void MultiplyInPercents(int p) => _value = _value * p / FractionMultiplier;

    public void Divide(InfInt other) => _value = _value * FractionMultiplier / other._value;

    /// <summary>Divides by <paramref name="n"/>; a divisor of 0 or below leaves the value as it is.</summary>
    public void Divide(int n)
    {
        if (n >= 1)
            _value /= n;
    }

    /// <summary>The quotient is truncated to whole units before scaling back: 10.55 / 2.0 = 5.00.</summary>
    public void Divide(float f) => _value = _value / Hundredths(f) * FractionMultiplier;

    public void Sqrt()
    {
        if (_value.Sign < 0)
            throw new ArithmeticException("NaN");
        if (_value.IsZero)
            return;

        var x = _value;
        var exponent = (int)(Math.Ceiling(BigInteger.Log(x, 2)) / 2);
        var root = BigInteger.Pow(2, exponent);
        while (!IsSqrt(x, root))
            root = (x / root + root) / 2;

        // x is the number times 100, so root is the square root times 10: one decimal survives.
        _value = root * 10;
    }

    public static InfInt Sqrt(InfInt a)
    {
        var copy = a;
        copy.Sqrt();
        return copy;
    }

    private static bool IsSqrt(BigInteger n, BigInteger root)
    {
        var lower = root * root;
        var upper = (root + 1) * (root + 1);
        return n >= lower && n < upper;
    }

    /// <summary>f × 100 in single precision, truncated toward zero; a non-finite factor overflows.</summary>
    private static BigInteger Hundredths(float f)
    {
        float scaled = f * 100f;
        return new BigInteger(scaled);
    }

    // ---- operators ----

    public static InfInt operator +(InfInt a, InfInt b) => new(a._value + b._value);

    public static InfInt operator -(InfInt a, InfInt b) => new(a._value - b._value);

    public static InfInt operator *(InfInt a, InfInt b) => new(a._value * b._value / FractionMultiplier);

    public static InfInt operator *(InfInt a, int n) => new(a._value * n);

    public static InfInt operator /(InfInt a, InfInt b) => new(a._value * FractionMultiplier / b._value);

    public static InfInt operator -(InfInt a) => new(-a._value);

    public static bool operator ==(InfInt a, InfInt b) => a._value == b._value;

    public static bool operator !=(InfInt a, InfInt b) => a._value != b._value;

    public static bool operator <(InfInt a, InfInt b) => a._value < b._value;

    public static bool operator >(InfInt a, InfInt b) => a._value > b._value;

    public static bool operator <=(InfInt a, InfInt b) => a._value <= b._value;

    public static bool operator >=(InfInt a, InfInt b) => a._value >= b._value;

    // ---- comparisons and conversions ----

    /// <summary>The ratio a ÷ b truncated to two decimals; 1 when b is 0.</summary>
    public static float Compare(InfInt a, InfInt b)
    {
        if (b._value.IsZero)
            return 1f;
        var q = a._value * FractionMultiplier / b._value;
        return (float)q / 100f;
    }

    public int CompareTo(object? other)
    {
        if (other is not InfInt o)
            return 1;
        return _value.CompareTo(o._value) switch
        {
            > 0 => 1,
            < 0 => -1,
            _ => 0,
        };
    }

    public bool Equals(InfInt other) => _value == other._value;

    public override bool Equals(object? obj) => obj is InfInt o && Equals(o);

    public override int GetHashCode() => _value.GetHashCode();

    /// <summary>The integer part as decimal text; values strictly between -1 and 0 give "0".</summary>
    public string ToFullString() => (_value / FractionMultiplier).ToString(CultureInfo.InvariantCulture);

    /// <summary>The integer part; throws <see cref="OverflowException"/> beyond 32 bits.</summary>
    public int ToInt() => (int)(_value / FractionMultiplier);

    /// <summary>The integer part as a double; the hundredths are dropped.</summary>
    public double GetDouble() => (double)(_value / FractionMultiplier);

    // ---- JSON form ----

    public JsonObject Serialize() => new()
    {
        ["value"] = ToFullString(),
        ["modulo"] = (int)(_value % FractionMultiplier),
    };

    private static BigInteger FromJson(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var whole = ParseWhole(ReadMember<string>(json, "value"));
        var modulo = json["modulo"] is null ? 0 : ReadMember<int>(json, "modulo");
        return whole * FractionMultiplier + modulo;
    }

    private static T ReadMember<T>(JsonObject json, string key)
    {
        var node = json[key];
        if (node is null)
            throw new ArgumentNullException(key, $"\"{key}\" is missing");
        try
        {
            return node.GetValue<T>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new InvalidCastException($"\"{key}\" is not a {typeof(T).Name}", e);
        }
    }

    /// <summary>
    /// The longest whole number read from text: far beyond anything play reaches (the suffixes end long
    /// before it), and short enough that a hostile file cannot stall the game in parsing and printing.
    /// </summary>
    public const int MaxDigits = 1000;

    /// <summary>True for the text of a whole number (an optional minus, then 1 to <see cref="MaxDigits"/> digits).</summary>
    public static bool IsWholeText(string s)
    {
        var digits = s.AsSpan(s.StartsWith('-') ? 1 : 0);
        return digits.Length is > 0 and <= MaxDigits && !digits.ContainsAnyExceptInRange('0', '9');
    }

    private static BigInteger ParseWhole(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var digits = s.AsSpan().Trim().TrimStart("+-");
        if (digits.Length > MaxDigits)
            throw new FormatException($"A number of {digits.Length} digits is longer than the {MaxDigits} a number may have");
        return BigInteger.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    // ---- display ----

    /// <summary>
    /// The text of the amount with the untranslated suffixes, for logs and analytics: the leading digit group,
    /// at most one truncated decimal after a comma and the thousands suffix ("1,2 K", "100 aa"). Below 1000 the
    /// integer part alone. Negative amounts show the sign before the text of the positive amount.
    /// Labels take the text in the player's language from <see cref="NumberTexts"/>.
    /// </summary>
    public override string ToString() => ToText(null);

    /// <summary>As <see cref="ToString"/>, with the suffixes of <paramref name="texts"/> when given.</summary>
    internal string ToText(NumberTexts? texts)
    {
        if (_value.Sign < 0 && _value <= -FractionMultiplier)
            return "-" + new InfInt(-_value).ToText(texts);

        var s = ToFullString();
        var length = s.Length;
        if (length < 4)
            return s;

        var groups = GroupCount(length);
        var headLength = length % 3 == 0 ? 3 : length % 3;
        var head = s.AsSpan(0, headLength);
        var decimalDigit = s.AsSpan(headLength, 1);
        var suffix = texts is null ? GetStringModifier(groups) : texts.Suffix(groups);
        return decimalDigit[0] == '0'
            ? string.Concat(head, " ", suffix)
            : string.Concat(head, ",", decimalDigit, " " + suffix);
    }

    private static int GroupCount(int length) => (int)MathF.Ceiling(length / 3f);

    /// <summary>
    /// The untranslated suffix for a number whose integer part has <paramref name="numberOfThousands"/> digit groups
    /// ("K", "Mln", "Bln", "Trl", then "aa".."zz", "AAA"...).
    /// </summary>
    public static string GetStringModifier(int numberOfThousands)
    {
        switch (numberOfThousands)
        {
            case <= 1:
                return string.Empty;
            case 2:
                return "K";
            case 3:
                return "Mln";
            case 4:
                return "Bln";
            case 5:
                return "Trl";
            case <= 31:
                return DuplicateSymbol((char)(numberOfThousands + 91), 2);
            default:
                return DuplicateSymbol((char)(numberOfThousands + 33), 3);
        }
    }

    private static string DuplicateSymbol(char symbol, int numberOfTimes) => new(symbol, numberOfTimes);

    /// <summary>0 below 1000, else the number of digit groups of the integer part.</summary>
    public int GetStringModifierCode()
    {
        var length = ToFullString().Length;
        return length < 4 ? 0 : GroupCount(length);
    }

    /// <summary>The untranslated suffix alone ("K", "Mln", ...), for analytics events.</summary>
    public string GetEventString()
    {
        var length = ToFullString().Length;
        return length < 4 ? string.Empty : GetStringModifier(GroupCount(length));
    }

    /// <summary>
    /// How far the value has got toward the suffix <paramref name="modifier"/>: 1 when it has reached it,
    /// the leading digit group in thousandths when it is one group short (123456 toward millions: 0.123),
    /// 0 when further below.
    /// </summary>
    public float GetProcentOfModifier(int modifier)
    {
        var code = GetStringModifierCode();
        if (code >= modifier)
            return 1f;
        if (modifier - code > 1)
            return 0f;
        var s = ToFullString();
        var headLength = s.Length % 3 == 0 ? 3 : s.Length % 3;
        // A negative text can lead with the sign alone; that is no progress at all.
        return int.TryParse(s.AsSpan(0, headLength), NumberStyles.Integer, CultureInfo.InvariantCulture, out var head)
            ? head / 1000f
            : 0f;
    }
}
