using Vollmire.Engine.Signals;

namespace Vollmire.Shell;

/// <summary>The player chose another language.</summary>
public sealed class LanguageChangedSignal : Signal<LanguageChangedSignal>;
