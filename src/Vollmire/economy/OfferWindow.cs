using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Economy;

/// <summary>
/// Shows one special offer, by its id. When it starts hiding it clears the offers' shown flags and, when
/// the start-up chain opened it, starts the game.
/// </summary>
public sealed class SpecialOfferWindow : UpdatableWindowBase
{
    internal Label _title = null!;

    [Inject] private SpecialOfferManager _specialOfferManager = null!;
    [Inject] private StartupChain _startupChain = null!;

    public SpecialOfferWindow() : base(nameof(SpecialOfferWindow)) { }

    public string OfferId { get; private set; } = "";

    public static SpecialOfferWindow Build(UIBuild b)
    {
        var w = new SpecialOfferWindow();
        var content = ShellWindows.Popup(w, b, "SpecialOffer", new Vector2(880, 900));
        w._title = b.Text(content, "", 60, "Black", TextAlign.Center, "Offer");
        w._title.Place(0.5f, 0.7f, 0, 0, 760, 120, 0.5f, 0.5f);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        if (info is not string id) return;
        OfferId = id;
        _title.Text = WindowTexts.Has("SpecialOffer/" + id) ? WindowTexts.Translate("SpecialOffer/" + id) : id;
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        if (_specialOfferManager.IsStartGame()) _startupChain.Start();
    }
}
