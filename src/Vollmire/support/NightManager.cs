using Vollmire.Core;

namespace Vollmire.Support;

/// <summary>
/// The night mode. The wallet reports every gold gain here and resets it at night start; the rest of
/// the night (its flag, counters, medals and save file) comes with the night mode itself.
/// </summary>
public class NightManager
{
    /// <summary>Adds gold to the gold earned since the current run began.</summary>
    public virtual void UpdateGoldNow(InfInt gold)
    {
    }

    /// <summary>The night mode's own reset when a night starts.</summary>
    public virtual void ResetOnNight()
    {
    }
}
