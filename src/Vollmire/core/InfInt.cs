using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vollmire.Core;

/// <summary>
/// Unbounded fixed-point number with two decimals, used for gold, medals, prices, health and damage.
/// The number is kept times 100; every division truncates toward zero.
/// The in-place operations change only the variable they are called on.
/// </summary>
/// <remarks>
/// Float factors are taken to hundredths in single precision and truncated (1.05 becomes 1.04),
/// <see cref="Divide(int)"/> ignores divisors of 0 and below and <see cref="Compare"/> answers 1 for a
/// zero divisor. Prices and health bars were balanced against these rules, so they stay.
/// <para>
/// Amounts within ±(2^127 − 1) hundredths (about 1.7e36) live inline in a 128-bit integer and cost no
/// allocation; beyond that the value moves to an arbitrary-precision integer (<see cref="Wide"/>), which is
/// also the reference every inline operation must agree with bit for bit. An operation whose inline
/// intermediate could overflow takes the wide path, and a wide result that fits again comes back inline.
/// </para>
/// </remarks>
public struct InfInt : IComparable, IEquatable<InfInt>
{
    private const int Scale = 100;

    /// <summary>Longest display text of an inline amount, suffix aside: "-" + "999" + "," + "9" + " ".</summary>
    private const int DisplayDigits = 7;

    /// <summary>Integer parts below this are exact in a double (and so in the wide path's conversions).</summary>
    private static readonly Int128 ExactInDouble = (Int128)1 << 53;

    public static readonly InfInt Zero = new(0);
    public static readonly InfInt One = new(1);
    public static readonly InfInt OneHundred = new(100);
    public static readonly InfInt FourHundred = new(400);
    public static readonly InfInt OneThousand = new(1000);

    // The number times 100 while _wide is zero; never Int128.MinValue, so negation and division stay inline.
    private Int128 _small;

    // The number times 100 when it is beyond the inline range (then _small is unused); zero, which is never
    // beyond the range, while the number is inline.
    private BigInteger _wide;

    private InfInt(Int128 scaled)
    {
        _small = scaled;
        _wide = default;
    }

    public InfInt(int v) : this((Int128)v * Scale) { }

    public InfInt(long v) : this((Int128)v * Scale) { }

    public InfInt(string s) => this = FromScaled(Wide.ParseWhole(s) * Scale);

    public InfInt(InfInt other) => this = other;

    public InfInt(JsonObject json) => this = FromScaled(Wide.FromJson(json));

    public void Set(int v) => this = new InfInt(v);

    public void Set(string s) => this = new InfInt(s);

    public void Set(InfInt other) => this = other;

    public void Set(JsonObject json) => this = new InfInt(json);

    public void Deserialize(JsonObject json) => this = new InfInt(json);

    /// <summary>The amount times 100 (the stored form).</summary>
    internal readonly BigInteger Scaled => _wide.IsZero ? (BigInteger)_small : _wide;

    /// <summary>True while the amount lives inline (no allocation behind it).</summary>
    internal readonly bool IsInline => _wide.IsZero;

    /// <summary>The amount whose stored form (times 100) is <paramref name="scaled"/>: inline when it fits.</summary>
    internal static InfInt FromScaled(BigInteger scaled)
    {
        if (scaled <= Wide.InlineMax && scaled >= -Wide.InlineMax)
            return new InfInt((Int128)scaled);
        var v = default(InfInt);
        v._wide = scaled;
        return v;
    }

    // ---- in-place arithmetic ----

    public void Add(InfInt other) => this = this + other;

    public void Subtract(InfInt other) => this = this - other;

    public void Multiply(InfInt other) => this = this * other;

    public void Multiply(int n) => this = this * n;

    public void Multiply(float f) => this = Product(this, f);

    /// <summary>Multiplies by <paramref name="f"/> itself: 0.5 halves the value.</summary>
    public void MultiplyInPercents(float f) => Multiply(f);

    /// <summary>Multiplies by <paramref name="p"/> percent.</summary>
    public void MultiplyInPercents(int p)
    {
        if (_wide.IsZero && Bits(_small) + Bits(p) <= 127)
            _small = _small * p / Scale;
        else
            this = FromScaled(Wide.MultiplyInPercents(Scaled, p));
    }

    public void Divide(InfInt other) => this = this / other;

    /// <summary>Divides by <paramref name="n"/>; a divisor of 0 or below leaves the value as it is.</summary>
    public void Divide(int n)
    {
        if (n < 1) return;
        if (_wide.IsZero) _small /= n;
        else this = FromScaled(Wide.Divide(Scaled, n));
    }

    /// <summary>The quotient is truncated to whole units before scaling back: 10.55 / 2.0 = 5.00.</summary>
    public void Divide(float f)
    {
        if (_wide.IsZero && InlineHundredths(f, out var h))
        {
            var q = _small / h; // a zero divisor throws as the wide path does
            if (Bits(q) + 7 <= 127)
            {
                _small = q * Scale;
                return;
            }
        }
        this = FromScaled(Wide.Divide(Scaled, f));
    }

    public void Sqrt()
    {
        if (!_wide.IsZero)
        {
            this = FromScaled(Wide.Sqrt(_wide));
            return;
        }
        if (_small < 0)
            throw new ArithmeticException("NaN");
        // The stored form is the number times 100, so its root is the root times 10: one decimal survives.
        _small = (Int128)IntegerSqrt((UInt128)_small) * 10;
    }

    public static InfInt Sqrt(InfInt a)
    {
        var copy = a;
        copy.Sqrt();
        return copy;
    }

    /// <summary>The largest r with r² ≤ x (Newton's iteration from above, as the wide path's converges to).</summary>
    private static UInt128 IntegerSqrt(UInt128 x)
    {
        if (x < 2) return x;
        var bits = 128 - (int)UInt128.LeadingZeroCount(x);
        var root = (UInt128)1 << ((bits + 1) / 2);
        while (true)
        {
            var next = (root + x / root) >> 1;
            if (next >= root) return root;
            root = next;
        }
    }

    private static InfInt Product(InfInt a, float f)
    {
        if (a._wide.IsZero && InlineHundredths(f, out var h) && Bits(a._small) + Bits(h) <= 127)
            return new InfInt(a._small * h / Scale);
        return FromScaled(Wide.Multiply(a.Scaled, f));
    }

    /// <summary>f × 100 in single precision, truncated toward zero, when it is finite and fits 63 bits.</summary>
    private static bool InlineHundredths(float f, out long hundredths)
    {
        float scaled = f * 100f;
        if (float.IsFinite(scaled) && MathF.Abs(scaled) < 9.2e18f)
        {
            hundredths = (long)scaled;
            return true;
        }
        hundredths = 0;
        return false;
    }

    /// <summary>Significant bits of |v| (0 for 0); a product of magnitudes with 127 bits or fewer between them fits inline.</summary>
    private static int Bits(Int128 v) => 128 - (int)Int128.LeadingZeroCount(v < 0 ? -v : v);

    // ---- operators ----

    public static InfInt operator +(InfInt a, InfInt b)
    {
        if (a._wide.IsZero && b._wide.IsZero)
        {
            var r = a._small + b._small;
            // The sum overflowed only when it has the sign of neither operand.
            if (((a._small ^ r) & (b._small ^ r)) >= 0 && r != Int128.MinValue) return new InfInt(r);
        }
        return FromScaled(Wide.Add(a.Scaled, b.Scaled));
    }

    public static InfInt operator -(InfInt a, InfInt b)
    {
        if (a._wide.IsZero && b._wide.IsZero)
        {
            var r = a._small - b._small;
            if (((a._small ^ b._small) & (a._small ^ r)) >= 0 && r != Int128.MinValue) return new InfInt(r);
        }
        return FromScaled(Wide.Subtract(a.Scaled, b.Scaled));
    }

    public static InfInt operator *(InfInt a, InfInt b)
    {
        if (a._wide.IsZero && b._wide.IsZero && Bits(a._small) + Bits(b._small) <= 127)
            return new InfInt(a._small * b._small / Scale);
        return FromScaled(Wide.Multiply(a.Scaled, b.Scaled));
    }

    public static InfInt operator *(InfInt a, int n)
    {
        if (a._wide.IsZero && Bits(a._small) + Bits(n) <= 127)
            return new InfInt(a._small * n);
        return FromScaled(Wide.Multiply(a.Scaled, n));
    }

    public static InfInt operator /(InfInt a, InfInt b)
    {
        if (a._wide.IsZero && b._wide.IsZero && Bits(a._small) + 7 <= 127)
            return new InfInt(a._small * Scale / b._small); // a zero divisor throws as the wide path does
        return FromScaled(Wide.Divide(a.Scaled, b.Scaled));
    }

    public static InfInt operator -(InfInt a) => a._wide.IsZero ? new InfInt(-a._small) : FromScaled(-a._wide);

    public static bool operator ==(InfInt a, InfInt b) => a.Equals(b);

    public static bool operator !=(InfInt a, InfInt b) => !a.Equals(b);

    public static bool operator <(InfInt a, InfInt b) => Order(a, b) < 0;

    public static bool operator >(InfInt a, InfInt b) => Order(a, b) > 0;

    public static bool operator <=(InfInt a, InfInt b) => Order(a, b) <= 0;

    public static bool operator >=(InfInt a, InfInt b) => Order(a, b) >= 0;

    private static int Order(in InfInt a, in InfInt b)
    {
        if (a._wide.IsZero)
            return b._wide.IsZero ? a._small.CompareTo(b._small) : -b._wide.Sign;
        // A wide amount is beyond every inline one, on the side of its sign.
        return b._wide.IsZero ? a._wide.Sign : Wide.Order(a._wide, b._wide);
    }

    // ---- comparisons and conversions ----

    /// <summary>The ratio a ÷ b truncated to two decimals; 1 when b is 0.</summary>
    public static float Compare(InfInt a, InfInt b)
    {
        if (a._wide.IsZero && b._wide.IsZero && Bits(a._small) + 7 <= 127)
        {
            if (b._small == 0)
                return 1f;
            var q = a._small * Scale / b._small;
            if (q < ExactInDouble && q > -ExactInDouble)
                return (float)(double)(long)q / 100f;
        }
        return Wide.Compare(a.Scaled, b.Scaled);
    }

    public readonly int CompareTo(object? other)
    {
        if (other is not InfInt o)
            return 1;
        return Math.Sign(Order(this, o));
    }

    public readonly bool Equals(InfInt other)
    {
        // Both forms are kept canonical (inline whenever the value fits), so mixed forms are never equal.
        if (_wide.IsZero) return other._wide.IsZero && _small == other._small;
        return _wide == other._wide;
    }

    public override readonly bool Equals(object? obj) => obj is InfInt o && Equals(o);

    public override readonly int GetHashCode() => _wide.IsZero ? _small.GetHashCode() : _wide.GetHashCode();

    /// <summary>The integer part as decimal text; values strictly between -1 and 0 give "0".</summary>
    public readonly string ToFullString() =>
        _wide.IsZero ? (_small / Scale).ToString(CultureInfo.InvariantCulture) : Wide.ToFullString(_wide);

    /// <summary>The integer part; throws <see cref="OverflowException"/> beyond 32 bits.</summary>
    public readonly int ToInt() => _wide.IsZero ? checked((int)(_small / Scale)) : Wide.ToInt(_wide);

    /// <summary>The integer part as a double; the hundredths are dropped.</summary>
    public readonly double GetDouble()
    {
        if (_wide.IsZero)
        {
            var whole = _small / Scale;
            if (whole < ExactInDouble && whole > -ExactInDouble) return (long)whole;
        }
        return Wide.GetDouble(Scaled);
    }

    // ---- JSON form ----

    public readonly JsonObject Serialize() => new()
    {
        ["value"] = ToFullString(),
        ["modulo"] = _wide.IsZero ? (int)(_small % Scale) : Wide.Modulo(_wide),
    };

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

    // ---- display ----

    /// <summary>
    /// The text of the amount with the untranslated suffixes, for logs and analytics: the leading digit group,
    /// at most one truncated decimal after a comma and the thousands suffix ("1,2 K", "100 aa"). Below 1000 the
    /// integer part alone. Negative amounts show the sign before the text of the positive amount.
    /// Labels take the text in the player's language from <see cref="NumberTexts"/>.
    /// </summary>
    public override readonly string ToString() => ToText(null);

    /// <summary>As <see cref="ToString"/>, with the suffixes of <paramref name="texts"/> when given.</summary>
    internal readonly string ToText(NumberTexts? texts)
    {
        if (!_wide.IsZero)
            return Wide.ToText(_wide, texts);
        Span<char> buffer = stackalloc char[DisplayDigits + 32];
        if (TryFormat(buffer, out var written, texts))
            return new string(buffer[..written]);
        var large = new char[DisplayDigits + SuffixOf(texts, GroupCount(WholeLength())).Length];
        TryFormat(large, out written, texts);
        return new string(large, 0, written);
    }

    /// <summary>
    /// Writes the text of <see cref="ToText"/> into <paramref name="destination"/> without allocating (for an
    /// inline amount; a wide one formats through a string). False, with nothing promised about the buffer, when it is too short.
    /// </summary>
    public readonly bool TryFormat(Span<char> destination, out int charsWritten, NumberTexts? texts = null)
    {
        charsWritten = 0;
        if (!_wide.IsZero)
        {
            var text = Wide.ToText(_wide, texts);
            if (!text.AsSpan().TryCopyTo(destination)) return false;
            charsWritten = text.Length;
            return true;
        }

        var pos = 0;
        var scaled = _small;
        if (scaled <= -Scale)
        {
            if (destination.Length == 0) return false;
            destination[pos++] = '-';
            scaled = -scaled;
        }
        Span<char> whole = stackalloc char[40];
        (scaled / Scale).TryFormat(whole, out var length, default, CultureInfo.InvariantCulture);
        var rest = destination[pos..];
        if (length < 4)
        {
            if (!whole[..length].TryCopyTo(rest)) return false;
            charsWritten = pos + length;
            return true;
        }

        var headLength = length % 3 == 0 ? 3 : length % 3;
        var suffix = SuffixOf(texts, GroupCount(length));
        var decimalDigit = whole[headLength];
        var needed = headLength + (decimalDigit == '0' ? 0 : 2) + 1 + suffix.Length;
        if (rest.Length < needed) return false;
        whole[..headLength].CopyTo(rest);
        var at = headLength;
        if (decimalDigit != '0')
        {
            rest[at++] = ',';
            rest[at++] = decimalDigit;
        }
        rest[at++] = ' ';
        suffix.AsSpan().CopyTo(rest[at..]);
        charsWritten = pos + needed;
        return true;
    }

    private static string SuffixOf(NumberTexts? texts, int groups) => texts is null ? GetStringModifier(groups) : texts.Suffix(groups);

    private static int GroupCount(int length) => (int)MathF.Ceiling(length / 3f);

    /// <summary>The length of <see cref="ToFullString"/> (with its sign), without making the string for an inline amount.</summary>
    private readonly int WholeLength() => WholeText(stackalloc char[41]).Length;

    /// <summary>The text of <see cref="ToFullString"/> in <paramref name="buffer"/> (41 chars hold any inline amount).</summary>
    private readonly ReadOnlySpan<char> WholeText(Span<char> buffer)
    {
        if (!_wide.IsZero) return Wide.ToFullString(_wide);
        (_small / Scale).TryFormat(buffer, out var length, default, CultureInfo.InvariantCulture);
        return buffer[..length];
    }

    // Suffixes past "Trl" are made once per digit-group count, so labels of big amounts allocate nothing.
    private static readonly string?[] MadeSuffixes = new string?[64];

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
            case < 64:
                return MadeSuffixes[numberOfThousands] ??= MakeSuffix(numberOfThousands);
            default:
                return MakeSuffix(numberOfThousands);
        }
    }

    private static string MakeSuffix(int numberOfThousands) => numberOfThousands <= 31
        ? new string((char)(numberOfThousands + 91), 2)
        : new string((char)(numberOfThousands + 33), 3);

    /// <summary>0 below 1000, else the number of digit groups of the integer part.</summary>
    public readonly int GetStringModifierCode()
    {
        var length = WholeLength();
        return length < 4 ? 0 : GroupCount(length);
    }

    /// <summary>The untranslated suffix alone ("K", "Mln", ...), for analytics events.</summary>
    public readonly string GetEventString()
    {
        var length = WholeLength();
        return length < 4 ? string.Empty : GetStringModifier(GroupCount(length));
    }

    /// <summary>
    /// How far the value has got toward the suffix <paramref name="modifier"/>: 1 when it has reached it,
    /// the leading digit group in thousandths when it is one group short (123456 toward millions: 0.123),
    /// 0 when further below.
    /// </summary>
    public readonly float GetProcentOfModifier(int modifier)
    {
        var code = GetStringModifierCode();
        if (code >= modifier)
            return 1f;
        if (modifier - code > 1)
            return 0f;
        var s = WholeText(stackalloc char[41]);
        var headLength = s.Length % 3 == 0 ? 3 : s.Length % 3;
        // A negative text can lead with the sign alone; that is no progress at all.
        return int.TryParse(s[..headLength], NumberStyles.Integer, CultureInfo.InvariantCulture, out var head)
            ? head / 1000f
            : 0f;
    }

    /// <summary>
    /// The arbitrary-precision form of every operation, on the stored value (the number times 100): what
    /// amounts beyond the inline range use, and the reference the inline operations are tested against.
    /// </summary>
    internal static class Wide
    {
        private static readonly BigInteger Hundred = 100;

        /// <summary>The largest stored value kept inline (and, negated, the smallest).</summary>
        public static readonly BigInteger InlineMax = (BigInteger)Int128.MaxValue;

        public static BigInteger Add(BigInteger a, BigInteger b) => a + b;

        public static BigInteger Subtract(BigInteger a, BigInteger b) => a - b;

        public static BigInteger Multiply(BigInteger a, BigInteger b) => a * b / Hundred;

        public static BigInteger Multiply(BigInteger a, int n) => a * n;

        public static BigInteger Multiply(BigInteger a, float f) => a * Hundredths(f) / Hundred;

        public static BigInteger MultiplyInPercents(BigInteger a, int p) => a * p / Hundred;

        public static BigInteger Divide(BigInteger a, BigInteger b) => a * Hundred / b;

        public static BigInteger Divide(BigInteger a, int n) => n >= 1 ? a / n : a;

        public static BigInteger Divide(BigInteger a, float f) => a / Hundredths(f) * Hundred;

        public static BigInteger Negate(BigInteger a) => -a;

        public static int Order(BigInteger a, BigInteger b) => a.CompareTo(b);

        public static BigInteger Sqrt(BigInteger x)
        {
            if (x.Sign < 0)
                throw new ArithmeticException("NaN");
            if (x.IsZero)
                return x;

            var exponent = (int)(Math.Ceiling(BigInteger.Log(x, 2)) / 2);
            var root = BigInteger.Pow(2, exponent);
            while (!IsSqrt(x, root))
                root = (x / root + root) / 2;

            // x is the number times 100, so root is the square root times 10: one decimal survives.
            return root * 10;
        }

        private static bool IsSqrt(BigInteger n, BigInteger root)
        {
            var lower = root * root;
            var upper = (root + 1) * (root + 1);
            return n >= lower && n < upper;
        }

        public static float Compare(BigInteger a, BigInteger b)
        {
            if (b.IsZero)
                return 1f;
            var q = a * Hundred / b;
            return (float)q / 100f;
        }

        public static string ToFullString(BigInteger a) => (a / Hundred).ToString(CultureInfo.InvariantCulture);

        public static int ToInt(BigInteger a) => (int)(a / Hundred);

        public static double GetDouble(BigInteger a) => (double)(a / Hundred);

        public static int Modulo(BigInteger a) => (int)(a % Hundred);

        public static string ToText(BigInteger a, NumberTexts? texts)
        {
            if (a.Sign < 0 && a <= -Hundred)
                return "-" + ToText(-a, texts);

            var s = ToFullString(a);
            var length = s.Length;
            if (length < 4)
                return s;

            var groups = GroupCount(length);
            var headLength = length % 3 == 0 ? 3 : length % 3;
            var head = s.AsSpan(0, headLength);
            var decimalDigit = s.AsSpan(headLength, 1);
            var suffix = SuffixOf(texts, groups);
            return decimalDigit[0] == '0'
                ? string.Concat(head, " ", suffix)
                : string.Concat(head, ",", decimalDigit, " " + suffix);
        }

        /// <summary>f × 100 in single precision, truncated toward zero; a non-finite factor overflows.</summary>
        private static BigInteger Hundredths(float f)
        {
            float scaled = f * 100f;
            return new BigInteger(scaled);
        }

        public static BigInteger FromJson(JsonObject json)
        {
            ArgumentNullException.ThrowIfNull(json);
            var whole = ParseWhole(ReadMember<string>(json, "value"));
            var modulo = json["modulo"] is null ? 0 : ReadMember<int>(json, "modulo");
            return whole * Hundred + modulo;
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

        public static BigInteger ParseWhole(string s)
        {
            ArgumentNullException.ThrowIfNull(s);
            var digits = s.AsSpan().Trim().TrimStart("+-");
            if (digits.Length > MaxDigits)
                throw new FormatException($"A number of {digits.Length} digits is longer than the {MaxDigits} a number may have");
            return BigInteger.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
    }
}
