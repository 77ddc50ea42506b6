/*
 * Fills its lists from SocialController and sends clicks back to it, keeping little state beyond
 * the current tab. Build creates the whole element tree once and leaves it inactive. Showing the
 * window translates the texts, subscribes to the controller and the like signal, and selects the
 * first tab; hiding it unsubscribes. A tab change or the controller's Changed event leads to
 * Refresh, which refills a fixed set of GiftEntry rows, so a row's content is only valid until the
 * next refresh.
 */
using System.Numerics;
using Vollmire.Engine.DI;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>One row of the friends window: a friend to send a gift to, or a received gift to open.</summary>
public sealed class GiftEntry
{
    /// <summary>
    /// Build sets this and the three fields below; a row made by the constructor alone has no
    /// elements to show.
    /// </summary>
    internal UIElement _root = null!;
    internal Label _name = null!;
    internal Button _button = null!;
    internal Label _caption = null!;
    /// <summary>
    /// Stays null until the row is first filled, and OnClick does nothing while it is null.
    /// </summary>
    private SocialController? _controller;
    private GiftType _giftType;
    /// <summary>
    /// Only one of _giftInfo and _friendId holds a value at a time: each Show method fills its own
    /// and clears the other, so a reused row cannot act on what it showed before.
    /// </summary>
    private GiftInfo? _giftInfo;
    private string _friendId = "";

    public GiftType Type => _giftType;

    internal static GiftEntry Build(UIBuild b, UIElement parent, int index)
    {
        var row = new GiftEntry();
        var frame = b.Frame(parent, "panel_blue", $"Row{index}", 1f);
        // Rows are 130 apart, counted down from the panel's top: index 0 sits at -60 and index 4
        // at -580. With a height of 116 that leaves 14 between neighbours.
        frame.Place(0.5f, 1f, 0, -60 - index * 130, 740, 116, 0.5f, 0.5f);
        row._root = frame;
        b.Icon(frame, "friends", 70, 0, 84, 0f, 0.5f);
        row._name = b.Text(frame, "", 40, "WhiteAndOutline", TextAlign.Left, "Name");
        row._name.Place(0f, 0.5f, 130, 0, 360, 80, 0f, 0.5f);
        row._button = b.Button(frame, "green", "Send", 40);
        row._button.Name = "Action";
        row._button.Place(1f, 0.5f, -20, 0, 220, 90, 1f, 0.5f);
        row._caption = (Label)row._button.Find("Caption")!;
        // Hooked up once per row. OnClick reads the row's state at the time of the click, so
        // refilling a row needs no new listener.
        row._button.OnClick.AddListener(row.OnClick);
        return row;
    }

    /// <summary>A row that sends a gift to this friend.</summary>
    internal void ShowFriend(SocialController controller, FriendInfo friend, string caption)
    {
        _controller = controller;
        _giftType = GiftType.SendGift;
        _friendId = friend.Id;
        _giftInfo = null;
        _name.Text = friend.Name;
        _caption.Text = caption;
        _root.SetActive(true);
    }

    /// <summary>A row that opens this gift.</summary>
    internal void ShowGift(SocialController controller, GiftInfo gift, string name, string caption)
    {
        _controller = controller;
        _giftType = GiftType.OpenGift;
        _giftInfo = gift;
        _friendId = "";
        _name.Text = name;
        _caption.Text = caption;
        _root.SetActive(true);
    }

    internal void Hide() => _root.SetActive(false);

    /// <summary>A send row gifts its own friend; an open row opens its gift.</summary>
    public void OnClick()
    {
        if (_controller is null) return;
        if (_giftType == GiftType.SendGift && _friendId.Length > 0) _controller.SendGift(_friendId);
        else if (_giftType == GiftType.OpenGift && _giftInfo is not null) _controller.OpenGift(_giftInfo);
    }
}

/// <summary>
/// The friends window: three tabs (send gifts to friends, open received gifts, ask for likes), a list of
/// rows for the first two and three like slots with heart counters for the third, and the buttons to send
/// all, open all, invite and log out.
/// </summary>
public sealed class FriendsWindow : WindowBase
{
    /// <summary>
    /// Number of rows built, and so the most friends or gifts listed at once. The gifts panel is
    /// 700 high and the fifth row ends 638 below its top, so a larger number needs a new layout.
    /// </summary>
    public const int Rows = 5;
    public const int LikeSlots = 3;

    /// <summary>
    /// The position in this list is the index given to ChangeTab, which casts it to SocialButtons;
    /// the order of the tabs must therefore match the numeric values of that enum.
    /// </summary>
    internal readonly List<Button> _buttons = new();
    /// <summary>
    /// ChangeTab addresses these by position: 0 is the list shared by both gift tabs, 1 the like
    /// slots. Build must add them in that order.
    /// </summary>
    internal readonly List<UIElement> _panels = new();
    internal readonly List<Label> _heartCounts = new();
    internal readonly List<GiftEntry> _rows = new();
    internal UIElement _tabs = null!;
    internal Label _title = null!;
    internal Label _empty = null!;
    internal Button _sendAll = null!;
    internal Button _openAll = null!;
    /// <summary>
    /// Captions with a fixed text, paired with their translation keys. A button added here is
    /// translated again at each show; row captions are left out because Refresh sets them.
    /// </summary>
    private readonly List<(Label Label, string Key)> _texts = new();
    private Sprite? _tabSprite;
    private Sprite? _chosenTabSprite;

    [Inject] private SocialController _socialController = null!;
    [Inject] private GetLikeSignal _getLikeSignal = null!;
    [Inject] private Localizer _localizer = null!;

    private SocialButtons _tab;

    public FriendsWindow() : base(nameof(FriendsWindow)) { }

    public SocialButtons Tab => _tab;

    public static FriendsWindow Build(UIBuild b)
    {
        var w = new FriendsWindow();
        var parts = WindowLooks.Popup(w, b, "Friends", new Vector2(900, 1200));
        w.SetParts(parts, isScale: true);
        parts.CloseButton?.OnClick.AddListener(w.Hide);
        w._title = parts.Title!;
        var content = parts.Content;

        w._tabSprite = b.R.Sprite("button_blue");
        w._chosenTabSprite = b.R.Sprite("button_orange");
        w._tabs = content.Add(new UIElement("Tabs"));
        w._tabs.Place(0.5f, 1f, 0, -60, 780, 110, 0.5f, 0.5f);
        string[] tabKeys = ["friends/TabGiftsOut", "friends/TabGiftsIn", "friends/TabLikes"];
        for (var i = 0; i < 3; i++)
        {
            var tab = b.Button(w._tabs, "blue", tabKeys[i], 44);
            tab.Name = $"Tab{i}";
            tab.Place(0.5f, 0.5f, (i - 1) * 260, 0, 250, 104, 0.5f, 0.5f);
            // The lambda needs its own copy: a for loop has one variable i for all its rounds, so
            // capturing i would make each tab report 3 once the loop is done.
            var index = i;
            tab.OnClick.AddListener(() => w.OnChangeTab(index));
            w._buttons.Add(tab);
            w._texts.Add(((Label)tab.Find("Caption")!, tabKeys[i]));
        }

        var gifts = content.Add(new UIElement("GiftsPanel"));
        gifts.Place(0.5f, 1f, 0, -130, 780, 700, 0.5f, 1f);
        for (var i = 0; i < Rows; i++) w._rows.Add(GiftEntry.Build(b, gifts, i));
        w._empty = b.Text(gifts, "", 44, "WhiteAndOutline", TextAlign.Center, "Empty");
        w._empty.Place(0.5f, 0.5f, 0, 0, 700, 100, 0.5f, 0.5f);
        w._panels.Add(gifts);

        var likes = content.Add(new UIElement("LikesPanel"));
        likes.Place(0.5f, 1f, 0, -130, 780, 700, 0.5f, 1f);
        for (var i = 0; i < LikeSlots; i++)
        {
            var slot = b.Frame(likes, "panel_blue", $"Like{i}", 1f);
            // Slots are centred at -250, 0 and 250; at a width of 230 that leaves 20 between them.
            slot.Place(0.5f, 0.5f, (i - 1) * 250, 60, 230, 340, 0.5f, 0.5f);
            b.Icon(slot, "heart", 0, 60, 130);
            var count = b.Text(slot, "1", 48, "WhiteAndOutline", TextAlign.Center, "Count");
            count.Place(0.5f, 0.5f, 0, -40, 200, 60, 0.5f, 0.5f);
            w._heartCounts.Add(count);
            var ask = b.Button(slot, "green", "friends/LikeAsk", 36);
            ask.Name = "Ask";
            ask.Place(0.5f, 0f, 0, 60, 200, 84, 0.5f, 0.5f);
            var index = i;
            ask.OnClick.AddListener(() => w.SendLike(index));
            w._texts.Add(((Label)ask.Find("Caption")!, "friends/LikeAsk"));
        }
        w._panels.Add(likes);

        // Send all and open all share the same place at -255. This works because Refresh activates
        // each only on its own gift tab, so they are never visible together.
        w._sendAll = w.BottomButton(b, content, "SendAll", "green", "friends/SendAll", -255, w.SendAllGifts);
        w._openAll = w.BottomButton(b, content, "OpenAll", "green", "friends/OpenAll", -255, w.OpenAllGIfts);
        w.BottomButton(b, content, "Invite", "blue", "friends/Invite", 0, w.InviteFriend);
        w.BottomButton(b, content, "Logout", "orange", "friends/Logout", 255, w.LogOut);
        w.SetActive(false);
        return w;
    }

    private Button BottomButton(UIBuild b, UIElement content, string name, string color, string key, float x, Action click)
    {
        var button = b.Button(content, color, key, 38);
        button.Name = name;
        button.Place(0.5f, 0f, x, 70, 240, 100, 0.5f, 0.5f);
        button.OnClick.AddListener(click);
        _texts.Add(((Label)button.Find("Caption")!, key));
        return button;
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        _title.Text = _localizer.Translate("friends/Title");
        // Translating here rather than in Build means a language changed while the window was
        // closed shows up at the next opening.
        foreach (var (label, key) in _texts) label.Text = _localizer.Translate(key);
        // Each opening starts the counters at 1 again; OnGetLike sets a slot to 0, and that does
        // not outlast the next show.
        foreach (var count in _heartCounts) count.Text = "1";
        _getLikeSignal.Listen(OnGetLike);
        // Held only while the window is shown; OnHideStart must remove the same handlers, or a
        // second show would run Refresh twice per change.
        _socialController.Changed += Refresh;
        ChangeTab(0);
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        _getLikeSignal.Unlisten(OnGetLike);
        _socialController.Changed -= Refresh;
    }

    public void OnChangeTab(int index) => ChangeTab(index);

    /// <summary>The chosen tab is drawn on top of the others; the gift tabs share the list, the likes have their slots.</summary>
    public void ChangeTab(int index)
    {
        // Puts all tabs back to the plain look first, so at most one ends up with the chosen
        // sprite.
        foreach (var tab in _buttons)
        {
            tab.SiblingIndex = 1;
            tab.Sprite = _tabSprite;
        }
        if (index >= 0 && index < _buttons.Count)
        {
            _buttons[index].SetAsLastSibling();
            _buttons[index].Sprite = _chosenTabSprite;
        }
        switch ((SocialButtons)index)
        {
            case SocialButtons.GiftsOut:
            case SocialButtons.GiftsIn:
                _panels[0].SetActive(true);
                _panels[1].SetActive(false);
                break;
            case SocialButtons.Likes:
                _panels[0].SetActive(false);
                _panels[1].SetActive(true);
                break;
            default:
                // An index that is no tab leaves _tab, the panels and the rows as they were.
                return;
        }
        // Must be set before Refresh, which picks the list and the bottom buttons from _tab.
        _tab = (SocialButtons)index;
        Refresh();
    }

    /// <summary>
    /// Rebuilds what the current tab shows, reading the controller afresh each time. On the likes
    /// tab no branch runs, so shown stays 0, both bulk buttons go off and all rows are hidden; the
    /// empty text is left alone because its panel is inactive.
    /// </summary>
    private void Refresh()
    {
        _sendAll.SetActive(_tab == SocialButtons.GiftsOut);
        _openAll.SetActive(_tab == SocialButtons.GiftsIn);
        var shown = 0;
        if (_tab == SocialButtons.GiftsOut)
        {
            var send = _localizer.Translate("friends/Send");
            // Friends past the last row are passed over: with 7 friends, the first 5 in the
            // collection's order fill the rows and shown stops at 5.
            foreach (var friend in _socialController.Friends.Values)
                if (shown < Rows) _rows[shown++].ShowFriend(_socialController, friend, send);
            _empty.Text = shown == 0 ? _localizer.Translate("friends/NoFriends") : "";
        }
        else if (_tab == SocialButtons.GiftsIn)
        {
            var open = _localizer.Translate("friends/Open");
            foreach (var gift in _socialController.Gifts)
                if (shown < Rows) _rows[shown++].ShowGift(_socialController, gift, _localizer.Format("friends/GiftFrom", gift.FriendName), open);
            _empty.Text = shown == 0 ? _localizer.Translate("friends/NoGifts") : "";
        }
        // Hides rows left from an earlier, longer list: with 2 entries shown, rows 2 to 4 are
        // switched off.
        for (var i = shown; i < _rows.Count; i++) _rows[i].Hide();
    }

    private void OnGetLike(int index)
    {
        Log.Info($"ON GET LIKE: {index}");
        // The index comes with the signal, so one without a matching slot is only logged.
        if (index >= 0 && index < _heartCounts.Count) _heartCounts[index].Text = "0";
    }

    public void SendLike(int index) => _socialController.SendLike(index);
    public void SendAllGifts() => _socialController.SendAllGifts();
    public void OpenAllGIfts() => _socialController.OpenAllGifts();
    public void InviteFriend() => _socialController.InviteFriend();

    public void LogOut()
    {
        // Logs out while the window still listens to the controller; Hide then starts the closing
        // that ends the subscriptions.
        _socialController.Logout();
        Hide();
    }
}
