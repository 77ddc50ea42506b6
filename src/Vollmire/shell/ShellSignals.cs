using Vollmire.Engine.Signals;

namespace Vollmire.Shell;

/// <summary>A tab switcher changed to the tab of the given index.</summary>
public sealed class TabChangedSignal : Signal<int, TabChangedSignal>;

/// <summary>The player chose another language.</summary>
public sealed class LanguageChangedSignal : Signal<LanguageChangedSignal>;
