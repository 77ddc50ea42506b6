using Vollmire.Engine.UI;

namespace Vollmire.Core;

/// <summary>
/// The player-facing text of an amount in the current language: the same digits as <see cref="InfInt.ToString"/>
/// with the thousands suffixes "K", "Mln", "Bln" and "Trl" looked up as "GoldString1".."GoldString4" on every call,
/// so a change of language shows at the next label update. The longer suffixes ("aa".."zz", "AAA"...) are the same
/// in every language.
/// </summary>
public sealed class NumberTexts
{
    private static readonly string[] SuffixKeys = ["GoldString1", "GoldString2", "GoldString3", "GoldString4"];

    private readonly Func<string, string>? _translate;

    private NumberTexts() { }

    /// <summary>The untranslated suffixes, the texts of <see cref="InfInt.ToString"/> (tools, demos without the localisation tables).</summary>
    public static NumberTexts Untranslated { get; } = new();

    /// <param name="translate">The text of a localisation key in the current language (the localiser's lookup).</param>
    public NumberTexts(Func<string, string> translate)
    {
        ArgumentNullException.ThrowIfNull(translate);
        _translate = translate;
    }

    /// <summary>The text shown for <paramref name="amount"/> ("1,2 K", "100 aa", "-5").</summary>
    public string Of(InfInt amount) => amount.ToText(this);

    /// <summary>
    /// Shows <paramref name="amount"/> on <paramref name="label"/>, with <paramref name="prefix"/> before it ("+"),
    /// formatted in a buffer: a label whose text does not change, or changes to a recent text, allocates nothing.
    /// </summary>
    public void Show(Label label, InfInt amount, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(label);
        Span<char> buffer = stackalloc char[96];
        if (prefix.Length <= 32 && prefix.AsSpan().TryCopyTo(buffer) && amount.TryFormat(buffer[prefix.Length..], out var written, this))
            label.SetText(buffer[..(prefix.Length + written)]);
        else
            label.Text = prefix + Of(amount);
    }

    /// <summary>The suffix for a number of <paramref name="numberOfThousands"/> digit groups in the current language.</summary>
    public string Suffix(int numberOfThousands) => numberOfThousands is >= 2 and <= 5
        && _translate is not null
        ? _translate(SuffixKeys[numberOfThousands - 2])
        : InfInt.GetStringModifier(numberOfThousands);
}
