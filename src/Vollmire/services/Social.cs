using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Engine.Randomness;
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

    /// <summary>From the network's object: "id", "name" and, when there is one, the picture's "data"/"url".</summary>
    public static FriendInfo From(JsonObject json) => new()
    {
        Id = json.GetString("id") ?? "",
        Name = json.GetString("name") ?? "",
        Icon = json["picture"]?["data"]?["url"] is JsonValue url && url.TryGetValue(out string? u) ? u : "",
    };

    /// <summary>Never the friend's name or id: a friend's data stays out of logs.</summary>
    public override string ToString() => "FriendInfo(hidden)";
}

/// <summary>A received gift not yet opened.</summary>
public sealed class GiftInfo
{
    public string RequestId = "";
    public string FriendId = "";
    public string FriendName = "";

    /// <summary>
    /// Pays the gift: with r uniform in [0, 1), gasoline below the gasoline chance, else medals (a per cent
    /// of those held) below the gasoline and medal chances together, else gold (a per cent of that held).
    /// </summary>
    public ResourceType GetGiftContent(ProfileManager profile, GameConfigInternal.SocialSetting settings, float r)
    {
        if (r < settings.gasolineProbability)
        {
            profile.AddResource(ResourceType.Gasoline, settings.gasolineCount);
            return ResourceType.Gasoline;
        }
        if (r < settings.gasolineProbability + settings.medalsProbability)
        {
            var medals = profile.Medals;
            medals.MultiplyInPercents(settings.medalsPercent);
            profile.AddResource(ResourceType.Medals, medals);
            return ResourceType.Medals;
        }
        var gold = profile.Gold;
        gold.MultiplyInPercents(settings.goldPercent);
        profile.AddResource(ResourceType.Gold, gold);
        return ResourceType.Gold;
    }

    public override string ToString() => "GiftInfo(hidden)";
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

/// <summary>The answer of a social-network request: its raw text, or an error, or cancelled.</summary>
public sealed record SocialResult(string? RawText, string? Error = null, bool Cancelled = false)
{
    public bool Failed => Error is not null || Cancelled;
}

/// <summary>The social network's client library as the game uses it; every answer arrives on the main thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>The logged-in player's id.</summary>
    string UserId { get; }
    void Init(Action<bool> done);
    void ActivateApp();
    void LogIn(IReadOnlyList<string> permissions, Action<bool> done);
    void GraphGet(string path, Action<SocialResult> done);
    void GraphPost(string path, IReadOnlyDictionary<string, string> form, Action<SocialResult>? done);
    void GraphDelete(string path, Action<SocialResult>? done);
    /// <summary>An app request; empty recipients let the player choose. The answer's "to" array names who got it.</summary>
    void AppRequest(string message, IReadOnlyList<string>? to, string title, Action<SocialResult>? done);
    void LogOut();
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
/// The adapter over a social network's client. Only ids of the network's plain form (letters, digits,
/// underscores) ever go into a request path or a batch, and batches are written by a JSON writer. A
/// request counts as a gift only when its "data" says "gift" and it comes from a known friend; every
/// other request from the network is a like to clear. Answers are not logged: they carry friends' names
/// and ids.
/// </summary>
public sealed partial class NetworkController(SocialController controller, GameConfigInternal.SocialSetting settings, ISocialSdk sdk) : ISocial
{
    public const string GiftMarker = "gift";

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex IdPattern();

    public static bool IsValidId(string? id) => id is not null && IdPattern().IsMatch(id);

    public void Init()
    {
        Log.Info("FBCommunicator Init");
        if (sdk.IsInitialized)
        {
            OnInitialized(true);
            return;
        }
        Log.Info("FB initing");
        sdk.Init(OnInitialized);
    }

    private void OnInitialized(bool ok)
    {
        if (!ok)
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
            return;
        }
        Log.Info("FB inited");
        sdk.ActivateApp();
        if (!sdk.IsLoggedIn) return;
        Log.Info("FB logged in");
        FetchAll();
    }

    public bool IsLogged() => sdk.IsLoggedIn;

    public void Login()
    {
        if (sdk.IsLoggedIn) return;
        sdk.LogIn(["publish_actions"], loggedIn =>
        {
            if (loggedIn)
            {
                Log.Info("FBCommunicator LOGGED IN");
                FetchAll();
            }
            else
            {
                Log.Info("User cancelled login");
            }
        });
    }

    /// <summary>The profile, then the friends (a gift must come from one), then the requests.</summary>
    private void FetchAll()
    {
        GetPlayerProfile();
        GetFriends(GetAppRequests);
    }

    private void GetPlayerProfile()
    {
        if (!IsValidId(sdk.UserId))
        {
            Log.Warning("FBCommunicator: the player's id is not of the network's form");
            return;
        }
        sdk.GraphGet("/" + sdk.UserId, result =>
        {
            if (Parse(result, "profile") is { } json) controller.SetPlayerProfile(FriendInfo.From(json));
        });
    }

    private void GetFriends(Action then)
    {
        sdk.GraphGet("me/friends?fields=id,name", result =>
        {
            if (Parse(result, "friends")?.GetArray("data") is { } data)
            {
                var friends = new Dictionary<string, FriendInfo>();
                foreach (var node in data)
                    if (node is JsonObject o && FriendInfo.From(o) is { } f && IsValidId(f.Id)) friends[f.Id] = f;
                controller.SetFriends(friends);
            }
            then();
        });
    }

    private void GetAppRequests() => sdk.GraphGet("me/apprequests", OnGetAppRequests);

    private void OnGetAppRequests(SocialResult result)
    {
        if (Parse(result, "app requests")?.GetArray("data") is not { } data) return;
        var gifts = new List<GiftInfo>();
        var likes = new List<string>();
        foreach (var node in data)
        {
            if (node is not JsonObject request || request.GetString("id") is not { } id || !IsValidId(id)) continue;
            var from = request["from"] as JsonObject;
            var fromId = from?.GetString("id");
            var isGift = request["data"] is JsonValue marker && marker.TryGetValue(out string? m) && m == GiftMarker
                         && fromId is not null && controller.Friends.ContainsKey(fromId);
            if (isGift) gifts.Add(new GiftInfo { RequestId = id, FriendId = fromId!, FriendName = from!.GetString("name") ?? "" });
            else likes.Add(id);
        }
        SendDeleteBatches(likes, null);
        controller.SetGifts(gifts);
        Log.Info($"FBCommunicator: {gifts.Count} gift(s) and {likes.Count} like(s) received");
    }

    /// <summary>Deletes the requests in batches of the configured size; <paramref name="done"/> hears, per id, whether it went.</summary>
    private void SendDeleteBatches(IReadOnlyList<string> ids, Action<string, bool>? done)
    {
        var limit = Math.Max(1, settings.batchRequestLimit);
        for (var start = 0; start < ids.Count; start += limit)
        {
            var chunk = ids.Skip(start).Take(limit).ToArray();
            var batch = new JsonArray();
            foreach (var id in chunk) batch.Add(new JsonObject { ["method"] = "DELETE", ["relative_url"] = id });
            sdk.GraphPost("/", new Dictionary<string, string> { ["batch"] = batch.ToJsonString() }, result =>
            {
                if (done is null) return;
                var answers = result.Failed ? null : JsonNode.Parse(result.RawText ?? "[]") as JsonArray;
                for (var i = 0; i < chunk.Length; i++)
                    done(chunk[i], answers is not null && i < answers.Count && answers[i]?["code"] is JsonValue c && c.TryGetValue(out int code) && code == 200);
            });
        }
    }

    private static JsonObject? Parse(SocialResult result, string what)
    {
        if (result.Failed)
        {
            Log.Warning($"FBCommunicator: the {what} request failed");
            return null;
        }
        if (string.IsNullOrEmpty(result.RawText)) return null;
        return JsonText.TryParseObject(result.RawText, out var json) ? json : null;
    }

    public void InviteFriend() { }

    public void SendLike(int index) =>
        sdk.AppRequest("Like", null, "", result => controller.SendLikeResult(index, !result.Failed && Recipients(result) > 0));

    public void SendGift(IReadOnlyList<string> friendIds)
    {
        var valid = friendIds.Where(IsValidId).ToArray();
        if (valid.Length != friendIds.Count) Log.Warning("FBCommunicator: a gift to an id not of the network's form was dropped");
        if (valid.Length == 0 && friendIds.Count > 0) return;
        sdk.AppRequest("Gift", valid, "", null);
    }

    /// <summary>Deletes the gifts' requests; each is paid only once its request is gone, so a failed delete pays nothing.</summary>
    public void OpenGift(IReadOnlyList<GiftInfo> gifts)
    {
        var byId = gifts.Where(g => IsValidId(g.RequestId)).ToDictionary(g => g.RequestId);
        if (byId.Count == 1)
        {
            var gift = byId.Values.First();
            sdk.GraphDelete(gift.RequestId, result => controller.OnGiftDeleted(gift, !result.Failed));
            return;
        }
        SendDeleteBatches(byId.Keys.ToArray(), (id, ok) => controller.OnGiftDeleted(byId[id], ok));
    }

    public void Logout()
    {
        if (!sdk.IsLoggedIn) return;
        sdk.LogOut();
        controller.SetGifts([]);
        Log.Info("========== LOGOUT ==========");
    }

    private static int Recipients(SocialResult result) =>
        JsonText.TryParseObject(result.RawText, out var json) && json?.GetArray("to") is { } to ? to.Count : 0;
}

/// <summary>
/// The game's entry point to the social network. The adapter is chosen once, when the controller is
/// created: the network's client when the game configuration names a network, otherwise one that only logs.
/// </summary>
public sealed class SocialController
{
    private readonly ISocial _socialWrapper;
    private readonly GetLikeSignal? _getLikeSignal;
    private readonly ProfileManager? _profile;
    private readonly TimersManager? _timers;
    private readonly IRandom? _random;
    private readonly GameConfigInternal.SocialSetting _settings;
    private List<GiftInfo> _gifts = new();
    private Dictionary<string, FriendInfo> _friends = new();

    /// <summary>A controller without a network (sandboxes and galleries).</summary>
    public SocialController()
    {
        _settings = new GameConfigInternal.SocialSetting();
        _socialWrapper = new EmptyController();
    }

    [Inject]
    public SocialController(GameConfig gameConfig, GetLikeSignal getLikeSignal, ProfileManager profile, TimersManager timers,
        RandomStreams random, ISocialSdk sdk)
    {
        _settings = gameConfig.socialSetting;
        _getLikeSignal = getLikeSignal;
        _profile = profile;
        _timers = timers;
        _random = random.Rewards;
        if (_settings.socialNetworkType != SocialNetworkType.None)
        {
            _socialWrapper = new NetworkController(this, _settings, sdk);
            _socialWrapper.Init();
        }
        else
        {
            _socialWrapper = new EmptyController();
        }
    }

    /// <summary>Raised when the player, the friends or the gifts change (the friends window redraws).</summary>
    public event Action? Changed;

    public IReadOnlyList<GiftInfo> Gifts => _gifts;

    public IReadOnlyDictionary<string, FriendInfo> Friends => _friends;

    public FriendInfo? PlayerInfo { get; private set; }

    public bool IsLogged() => _socialWrapper.IsLogged();

    public void Login() => _socialWrapper.Login();

    public void InviteFriend() => _socialWrapper.InviteFriend();

    /// <summary>Asks the network again for the profile, the friends and the requests (when logged in).</summary>
    public void Refresh() => _socialWrapper.Init();

    public void Logout()
    {
        _socialWrapper.Logout();
        Changed?.Invoke();
    }

    public void SendLike(int index) => _socialWrapper.SendLike(index);

    /// <summary>Called by the adapter when a like request returns; the likes timer starts only when it reached someone.</summary>
    public void SendLikeResult(int index, bool reachedSomeone)
    {
        _getLikeSignal?.Fire(index);
        if (reachedSomeone) _timers?.StartTimer(TimerType.Likes);
    }

    /// <summary>A gift to one friend (the row's own friend).</summary>
    public void SendGift(string id) => _socialWrapper.SendGift([id]);

    /// <summary>The player picks the friends in the social network's own dialog.</summary>
    public void SendAllGifts() => _socialWrapper.SendGift(Array.Empty<string>());

    public void OpenGift(GiftInfo gift)
    {
        if (!_gifts.Remove(gift)) return;
        _socialWrapper.OpenGift([gift]);
        Changed?.Invoke();
    }

    public void OpenAllGifts()
    {
        if (_gifts.Count == 0) return;
        var all = _gifts;
        _gifts = new List<GiftInfo>();
        _socialWrapper.OpenGift(all);
        Changed?.Invoke();
    }

    /// <summary>The network confirmed (or refused) the deletion of an opened gift's request: paid only when confirmed.</summary>
    public void OnGiftDeleted(GiftInfo gift, bool deleted)
    {
        if (!deleted)
        {
            Log.Warning("SocialController: an opened gift could not be cleared; it is not paid now");
            return;
        }
        if (_profile is null || _random is null) return;
        gift.GetGiftContent(_profile, _settings, _random.Value());
    }

    public void SetPlayerProfile(FriendInfo player)
    {
        PlayerInfo = player;
        Changed?.Invoke();
    }

    public void SetFriends(Dictionary<string, FriendInfo>? friends)
    {
        if (friends is null) return;
        _friends = friends;
        Changed?.Invoke();
    }

    public void SetGifts(List<GiftInfo>? gifts)
    {
        if (gifts is null) return;
        _gifts = gifts;
        Changed?.Invoke();
    }
}
