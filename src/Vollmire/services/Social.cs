using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Signals;

namespace Vollmire.Services;

/// <summary>Tabs of the friends window.</summary>
public enum SocialButtons
{
    GiftsOut = 0,
    GiftsIn = 1,
    Likes = 2,
}

/// <summary>What a gift row does.</summary>
public enum GiftType
{
    OpenGift = 0,
    SendGift = 1,
}

/// <summary>A player of the social network: the logged-in player or a friend.</summary>
public sealed class FriendInfo
{
    public string Id = "";
    public string Name = "";
    public string Icon = "";
}

/// <summary>A received gift not yet opened.</summary>
public sealed class GiftInfo
{
    public string RequestId = "";
    public string FriendId = "";
    public string FriendName = "";
}

/// <summary>The like request of a slot returned; the payload is the slot's index.</summary>
public sealed class GetLikeSignal : Signal<int, GetLikeSignal>;

/// <summary>A social network as the game uses it.</summary>
public interface ISocial
{
    void Init();
    bool IsLogged();
    void Login();
    void InviteFriend();
    void SendLike(int index);
    void SendGift(IReadOnlyList<string> friendIds);
    void OpenGift(IReadOnlyList<GiftInfo> gifts);
    void Logout();
}

/// <summary>The adapter of a build without a social network: it only logs, and nobody is ever logged in.</summary>
public sealed class EmptyController : ISocial
{
    public void Init() => Log.Info("Empty controller Init");

    public bool IsLogged()
    {
        Log.Info("Empty controller IsLogged");
        return false;
    }

    public void Login() => Log.Info("Empty controller Login");
    public void InviteFriend() => Log.Info("Empty controller IviteFriends");
    public void SendLike(int index) => Log.Info("Empty controller SendLike");
    public void SendGift(IReadOnlyList<string> friendIds) => Log.Info("Empty controller SendGift");
    public void OpenGift(IReadOnlyList<GiftInfo> gifts) => Log.Info("Empty controller OpenGift");
    public void Logout() => Log.Info("Empty controller Logout");
}

/// <summary>
/// The game's entry point to the social network. The adapter is chosen once, when the controller is
/// created: this platform has no social-network client, so the player stays logged out.
/// </summary>
public sealed class SocialController
{
    private readonly ISocial? _socialWrapper;
    private readonly GetLikeSignal? _getLikeSignal;
    private readonly List<GiftInfo> _gifts = new();
    private readonly Dictionary<string, FriendInfo> _friends = new();

    public SocialController(GameConfig? gameConfig = null, GetLikeSignal? getLikeSignal = null,
        [Inject(Optional = true)] ISocial? adapter = null)
    {
        var socialNetworkType = gameConfig?.socialSetting.socialNetworkType ?? SocialNetworkType.None;
        _getLikeSignal = getLikeSignal;
        if (adapter is not null)
        {
            _socialWrapper = adapter;
            _socialWrapper.Init();
        }
        else
        {
            if (socialNetworkType != SocialNetworkType.None)
                Log.Warning($"SocialController: no {socialNetworkType} client on this platform");
            _socialWrapper = new EmptyController();
        }
    }

    public IReadOnlyList<GiftInfo> Gifts => _gifts;

    public IReadOnlyDictionary<string, FriendInfo> Friends => _friends;

    public FriendInfo? PlayerInfo { get; private set; }

    public bool IsLogged() => _socialWrapper?.IsLogged() ?? false;

    public void Login() => _socialWrapper?.Login();

    public void InviteFriend() => _socialWrapper?.InviteFriend();

    public void Logout() => _socialWrapper?.Logout();

    public void SendLike(int index) => _socialWrapper?.SendLike(index);

    /// <summary>Called by the adapter when a like request returns.</summary>
    public void SendLikeResult(int index) => _getLikeSignal?.Fire(index);

    public void SendGift(string id) => _socialWrapper?.SendGift(new[] { id });

    /// <summary>The player picks the friends in the social network's own dialog.</summary>
    public void SendAllGifts() => _socialWrapper?.SendGift(Array.Empty<string>());

    public void OpenGift(GiftInfo gift)
    {
        if (!_gifts.Remove(gift)) return;
        _socialWrapper?.OpenGift(new[] { gift });
    }
}
