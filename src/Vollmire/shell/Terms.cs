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
        _label.Text = _args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, _args);
    }
}
