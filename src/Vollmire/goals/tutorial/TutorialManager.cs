using Vollmire.Core;

namespace Vollmire.Goals.Tutorial;

/// <summary>
/// The scripted tutorial. The wallet hands itself over here when it is created; the step machine and
/// its save file come with the tutorial.
/// </summary>
public class TutorialManager
{
    public ProfileManager? ProfileManager;
}
