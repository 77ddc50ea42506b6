using System.Numerics;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Host;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Scenes;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>A sample popup for the gallery: a reward card.</summary>
public sealed class GalleryRewardPopup : WindowBase
{
    public GalleryRewardPopup() : base(nameof(GalleryRewardPopup)) { }
}
