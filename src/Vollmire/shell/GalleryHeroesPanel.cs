using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>A sample slide panel for the gallery: hero rows.</summary>
public sealed class GalleryHeroesPanel : WindowBase
{
    public GalleryHeroesPanel() : base(nameof(GalleryHeroesPanel)) { }
}
