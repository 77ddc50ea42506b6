using Vollmire.Engine.Localization;

namespace Vollmire.Shell;

/// <summary>What the windows' builders take: the interface kit and, for the settings, the languages and their texts.</summary>
public sealed record WindowBuildKit(UIBuild B, IReadOnlyList<string> Languages, Localizer? Localizer);

/// <summary>One gallery sheet: its name for "--gallery NAME", a line for the list and how it opens.</summary>
public sealed record GallerySample(string Name, string Description, Action<Gallery.Context> Open, int Width = 540, int Height = 960);

/// <summary>One window of the game: its class, its builder and the gallery sheet that shows it with sample data.</summary>
public sealed record WindowEntry(Type Type, Func<WindowBuildKit, WindowBase> Build, GallerySample Sample);
