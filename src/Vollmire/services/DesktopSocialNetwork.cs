using System.Text.Json.Nodes;
using Vollmire.Engine.DI;
using Vollmire.Engine.Files;
using Vollmire.Engine.Host;
using Vollmire.Engine.Json;
using Vollmire.Engine.Localization;
using Vollmire.Engine.Logging;
using Vollmire.Shell;

namespace Vollmire.Services;

/// <summary>
/// The desktop's social network: a local file "social_sim.json" in the data folder holds the player, the
/// friends and the player's inbox of requests ({"player": {"id", "name"}, "loggedIn", "friends": [{"id",
/// "name"}], "inbox": [{"id", "from": {"id", "name"}, "data"?}], "sent": [...]}). Tests (and a tester, by
/// editing the file) seed friends and gifts. Every request is answered on the next frame; a delete removes
/// the inbox item and fails for one that is not there; a like asked of nobody in particular goes to every
/// friend. Logging in asks the player in a dialogue.
/// </summary>
public sealed class DesktopSocialNetwork : ISocialSdk, IDisposable
{
    public const string FileName = "social_sim.json";

    private readonly string _path;
    private readonly Action<Action>? _askLogin;
    private readonly IDisposable? _tick;
    private readonly Queue<Action> _answers = new();
    private JsonObject _state;

    [Inject]
    public DesktopSocialNetwork(GameHost host, DataFolder dataFolder, WindowsManager windows, Localizer localizer)
        : this(Path.Combine(dataFolder.Root, FileName), ok => AskInDialogue(windows, localizer, ok))
    {
        _tick = host.Register(FramePhase.Update, Pump, 800, "social network answers");
    }

    /// <summary>A network over <paramref name="path"/>; <paramref name="askLogin"/> asks the player (calls its action on consent), none logs in at once.</summary>
    public DesktopSocialNetwork(string path, Action<Action>? askLogin = null)
    {
        _path = path;
        _askLogin = askLogin;
        _state = Load(path);
    }

    private static void AskInDialogue(WindowsManager windows, Localizer texts, Action ok)
    {
        if (!windows.IsRegistered<DialogueWindow>())
        {
            ok();
            return;
        }
        windows.ShowWindow<DialogueWindow>(new DialogWindowSetup(texts.Translate("friends/LoginTitle"), texts.Translate("friends/LoginText"),
            texts.Translate("friends/Login"), ok), false);
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => _state.GetBool("loggedIn");

    public string UserId => (_state["player"] as JsonObject)?.GetString("id") ?? "";

    /// <summary>Requests waiting for the next frame's answer.</summary>
    public int Pending => _answers.Count;

    /// <summary>Puts friends and requests into the network's file (tests and testers).</summary>
    public void Seed(IEnumerable<(string Id, string Name)> friends, IEnumerable<(string RequestId, string FromId, string FromName, bool Gift)> inbox,
        bool loggedIn = false)
    {
        var list = new JsonArray();
        foreach (var (id, name) in friends) list.Add(new JsonObject { ["id"] = id, ["name"] = name });
        var requests = new JsonArray();
        foreach (var (requestId, fromId, fromName, gift) in inbox)
        {
            var request = new JsonObject { ["id"] = requestId, ["from"] = new JsonObject { ["id"] = fromId, ["name"] = fromName } };
            if (gift) request["data"] = NetworkController.GiftMarker;
            requests.Add(request);
        }
        _state["friends"] = list;
        _state["inbox"] = requests;
        _state["loggedIn"] = loggedIn;
        Save();
    }

    /// <summary>
    /// Puts one request from the friend <paramref name="fromName"/> into the player's inbox, a gift or a like
    /// (testers): the friend joins the friends' list first when not there, since a gift counts only from a
    /// friend. Returns the request's id.
    /// </summary>
    public string AddToInbox(string fromName, bool gift)
    {
        var fromId = IdOf(fromName);
        var friends = _state.GetArray("friends") ?? new JsonArray();
        if (!friends.Any(f => f?["id"]?.GetValue<string>() == fromId)) friends.Add(new JsonObject { ["id"] = fromId, ["name"] = fromName });
        _state["friends"] = friends;
        var inbox = _state.GetArray("inbox") ?? new JsonArray();
        var requestId = "req_" + Guid.NewGuid().ToString("N");
        var request = new JsonObject { ["id"] = requestId, ["from"] = new JsonObject { ["id"] = fromId, ["name"] = fromName } };
        if (gift) request["data"] = NetworkController.GiftMarker;
        inbox.Add(request);
        _state["inbox"] = inbox;
        Save();
        return requestId;
    }

    /// <summary>A network id for a typed friend's name: its letters and digits, in the network's form.</summary>
    private static string IdOf(string name)
    {
        var chars = name.Where(char.IsAsciiLetterOrDigit).Take(40).ToArray();
        return "friend_" + (chars.Length > 0 ? new string(chars).ToLowerInvariant() : "1");
    }

    /// <summary>Answers the requests made before this frame.</summary>
    public void Pump()
    {
        for (var n = _answers.Count; n > 0; n--) _answers.Dequeue()();
    }

    private void Later(Action answer) => _answers.Enqueue(answer);

    private void Answer(Action<SocialResult>? done, SocialResult result)
    {
        if (done is not null) Later(() => done(result));
    }

    public void Init(Action<bool> done)
    {
        IsInitialized = true;
        Later(() => done(true));
    }

    public void ActivateApp() { }

    public void LogIn(IReadOnlyList<string> permissions, Action<bool> done)
    {
        void Consent()
        {
            _state["loggedIn"] = true;
            Save();
            Later(() => done(true));
        }

        if (_askLogin is null) Consent();
        else _askLogin(Consent);
    }

    public void LogOut()
    {
        _state["loggedIn"] = false;
        Save();
    }

    public void GraphGet(string path, Action<SocialResult> done)
    {
        if (!IsLoggedIn)
        {
            Answer(done, new SocialResult(null, "not logged in"));
            return;
        }
        var answer = path switch
        {
            "me/apprequests" => new JsonObject { ["data"] = _state.GetArray("inbox")?.DeepClone() ?? new JsonArray() },
            "me/friends?fields=id,name" => new JsonObject { ["data"] = _state.GetArray("friends")?.DeepClone() ?? new JsonArray() },
            _ when path == "/" + UserId => _state["player"]?.DeepClone() as JsonObject,
            _ => null,
        };
        Answer(done, answer is null ? new SocialResult(null, "unknown path") : new SocialResult(answer.ToJsonString()));
    }

    public void GraphPost(string path, IReadOnlyDictionary<string, string> form, Action<SocialResult>? done)
    {
        if (path != "/" || !form.TryGetValue("batch", out var text) || JsonNode.Parse(text) is not JsonArray batch)
        {
            Answer(done, new SocialResult(null, "bad request"));
            return;
        }
        var results = new JsonArray();
        foreach (var entry in batch)
        {
            var ok = entry?["method"]?.GetValue<string>() == "DELETE" && entry["relative_url"]?.GetValue<string>() is { } id && Delete(id);
            results.Add(new JsonObject { ["code"] = ok ? 200 : 404 });
        }
        Save();
        Answer(done, new SocialResult(results.ToJsonString()));
    }

    public void GraphDelete(string path, Action<SocialResult>? done)
    {
        var ok = Delete(path);
        Save();
        Answer(done, ok ? new SocialResult("{\"success\":true}") : new SocialResult(null, "no such request"));
    }

    public void AppRequest(string message, IReadOnlyList<string>? to, string title, Action<SocialResult>? done)
    {
        var friends = _state.GetArray("friends") ?? new JsonArray();
        var recipients = new JsonArray();
        foreach (var node in friends)
            if (node?["id"]?.GetValue<string>() is { } id && (to is null || to.Count == 0 || to.Contains(id))) recipients.Add(id);
        var sent = _state.GetArray("sent") ?? new JsonArray();
        sent.Add(new JsonObject { ["message"] = message, ["to"] = recipients.DeepClone() });
        _state["sent"] = sent;
        Save();
        Answer(done, new SocialResult(new JsonObject { ["request"] = "sent", ["to"] = recipients }.ToJsonString()));
    }

    private bool Delete(string requestId)
    {
        if (_state.GetArray("inbox") is not { } inbox) return false;
        for (var i = 0; i < inbox.Count; i++)
        {
            if (inbox[i]?["id"]?.GetValue<string>() != requestId) continue;
            inbox.RemoveAt(i);
            return true;
        }
        return false;
    }

    private static JsonObject Load(string path)
    {
        var text = FileStore.Exists(path) ? SafeRead(path) : null;
        if (JsonText.TryParseObject(text, out var json) && json is not null) return Repaired(json);
        if (text is not null) Log.Warning("The desktop social network's file is not JSON; it starts empty");
        return Empty();
    }

    /// <summary>
    /// The file as a tester may have edited it, made safe to answer from: a player without a text id, a
    /// log-in flag that is not true or false, lists that are not lists and entries without a text id (or a
    /// request without its sender) are set to their empty forms or left out, with a warning.
    /// </summary>
    private static JsonObject Repaired(JsonObject json)
    {
        var empty = Empty();
        var dropped = 0;
        if (json["player"] is not JsonObject player || !IsText(player["id"]) || !IsText(player["name"]))
        {
            json["player"] = empty["player"]!.DeepClone();
            dropped++;
        }
        if (json["loggedIn"] is not JsonValue logged || logged.GetValueKind() is not (System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False))
        {
            if (json.ContainsKey("loggedIn")) dropped++;
            json["loggedIn"] = false;
        }
        foreach (var key in new[] { "friends", "inbox", "sent" })
        {
            if (!json.ContainsKey(key) && key == "sent") continue;
            if (json[key] is not JsonArray list)
            {
                if (json.ContainsKey(key)) dropped++;
                json[key] = new JsonArray();
                continue;
            }
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var keep = list[i] is JsonObject entry && key switch
                {
                    "friends" => IsText(entry["id"]) && IsText(entry["name"]) && HasPictureOrNone(entry),
                    "inbox" => IsText(entry["id"]) && entry["from"] is JsonObject from && IsText(from["id"]) && IsText(from["name"]),
                    _ => true,
                };
                if (keep) continue;
                list.RemoveAt(i);
                dropped++;
            }
        }
        if (dropped > 0) Log.Warning($"The desktop social network's file had {dropped} entries of the wrong kind; they are left out");
        return json;
    }

    private static bool HasPictureOrNone(JsonObject friend) =>
        friend["picture"] is null || (friend["picture"] is JsonObject picture && picture["data"] is null or JsonObject);

    private static bool IsText(JsonNode? node) => node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String;

    private static JsonObject Empty()
    {
        return new JsonObject
        {
            ["player"] = new JsonObject { ["id"] = "player", ["name"] = "Player" },
            ["loggedIn"] = false,
            ["friends"] = new JsonArray(),
            ["inbox"] = new JsonArray(),
        };
    }

    private static string? SafeRead(string path)
    {
        try
        {
            return FileStore.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The desktop social network's file could not be read: {e.Message}");
            return null;
        }
    }

    private void Save()
    {
        try
        {
            FileStore.WriteAllText(_path, _state.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The desktop social network's file could not be written: {e.Message}");
        }
    }

    public void Dispose() => _tick?.Dispose();
}
