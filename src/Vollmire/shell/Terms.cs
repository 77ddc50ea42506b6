using System.Globalization;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// Keeps a label showing one term of the localisation tables: written in the current language whenever the label
/// shows and again when the language changes. A builder attaches it with <see cref="UIBuild.Term"/>.
/// </summary>
public sealed class TermBinding : UIElement
{
    private readonly Label _label;
    private object?[] _args;

    [Inject] private Localizer _texts = null!;

    public TermBinding(Label label, string key, object?[] args) : base("Term")
    {
        _label = label;
        Key = key;
        _args = args;
    }

    public string Key { get; private set; }

    /// <summary>Shows another term of the tables (a tile whose kind changes); the label is rewritten at once.</summary>
    public void SetKey(string key)
    {
        Key = key;
        if (_texts is not null) Apply();
    }

    /// <summary>New values for the term's placeholders ("Day {0}"); the label is rewritten at once.</summary>
    public void SetArgs(params object?[] args)
    {
        _args = args;
        if (_texts is not null) Apply();
    }

    // the one value of SetArg, kept for a change of language
    private char[]? _value;
    private int _valueLength;
    private static readonly object?[] OneValue = [null];

    /// <summary>
    /// A value for the term's only placeholder ("Ends in {0}"), the label rewritten at once into its buffer: a
    /// countdown written every second makes no strings.
    /// </summary>
    public void SetArg(ReadOnlySpan<char> value)
    {
        if (_value is null || _value.Length < value.Length) _value = new char[Math.Max(Core.Helper.MMSSLength, value.Length)];
        value.CopyTo(_value);
        _valueLength = value.Length;
        _args = OneValue;
        if (_texts is not null) Apply();
    }

    protected override void OnEnable()
    {
        Apply();
        _texts.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisable() => _texts.LanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(string _) => Apply();

    private void Apply()
    {
        var text = _texts.Translate(Key);
        if (ReferenceEquals(_args, OneValue))
        {
            var value = _value.AsSpan(0, _valueLength);
            Span<char> filled = stackalloc char[256];
            if (Core.Helper.TryFillOne(filled, text, value, out var written)) _label.SetText(filled[..written]);
            else _label.Text = string.Format(CultureInfo.InvariantCulture, text, new string(value));
            return;
        }
        _label.Text = _args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, _args);
    }
}
