using Vollmire.Data;
using Vollmire.Engine.Localization;
using Vollmire.Shell;

namespace Vollmire.Goals.Tutorial;

/// <summary>The tutorial overlay in the gallery: the game's authored first step over the battlefield, in a chosen language.</summary>
public static class TutorialGallery
{
    /// <summary>In <paramref name="language"/>, or in the gallery's own (--lang) when null.</summary>
    public static void FirstStep(Gallery.Context c, string? language)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var localizer = Gallery.Texts(c, language);
        var problems = new List<string>();
        var config = TutorialConfigFile.Read(assets, problems)?.ToConfig() ?? new TutorialConfig();
        foreach (var problem in problems) Engine.Logging.Log.Error(problem);
        config.Enabled = true;
        c.Container.BindInstance(config);
        if (!c.Container.HasBinding<ITutorialGame>()) c.Container.BindInstance<ITutorialGame>(new QuietTutorialGame());
        var manager = new TutorialManager(config);
        c.Container.BindInstance(manager);
        var first = config.Steps.Count > 0 ? config.Steps[0] : new TutorialStep();
        Gallery.ShowWindow(c, TutorialWindow.Build(c.Build), first);
    }
}
