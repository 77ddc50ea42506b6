using System.Text.Json.Nodes;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

/// <summary>
/// The desktop social network's file as a tester may leave it: every request the game makes of the network
/// is still answered, nothing throws, and the entries of the wrong kind are left out of the answers.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public class SocialFileTests
{
    [Theory]
    [InlineData("""{"player": 5, "loggedIn": "yes", "friends": {}, "inbox": 3}""")]
    [InlineData("""{"player": {"id": 7, "name": null}, "loggedIn": true, "friends": [1, "x", null, {"id": 2}, {"id": "f", "name": "F", "picture": 4}], "inbox": [5, {"id": 9}, {"id": "r", "from": "me"}, {"id": "r2", "from": {"id": 1, "name": "n"}}], "sent": 8}""")]
    [InlineData("""{"loggedIn": true, "friends": [{"id": "f", "name": "F", "picture": {"data": 3}}], "inbox": [{"id": "r", "from": {"id": "f", "name": "F"}, "data": {"x": 1}}]}""")]
    [InlineData("""[]""")]
    public void AFileOfTheWrongKindStillAnswersEveryRequest(string text)
    {
        using var folder = new TempSaveFolder();
        var path = Path.Combine(folder.Root, DesktopSocialNetwork.FileName);
        Vollmire.Engine.Files.AtomicFile.WriteAllText(path, text);
        var network = new DesktopSocialNetwork(path);
        var answers = new List<SocialResult>();
        Assert.NotNull(network.UserId);
        network.LogIn(["user_friends"], _ => { });
        network.Pump();
        Assert.True(network.IsLoggedIn);
        network.GraphGet("me/friends?fields=id,name", answers.Add);
        network.GraphGet("me/apprequests", answers.Add);
        network.GraphGet("/" + network.UserId, answers.Add);
        network.GraphPost("/", new Dictionary<string, string> { ["batch"] = """[{"method":"DELETE","relative_url":"r"}]""" }, answers.Add);
        network.GraphDelete("r2", answers.Add);
        network.AppRequest("hi", null, "t", answers.Add);
        network.AddToInbox("Friend", gift: true);
        network.Pump();
        Assert.Equal(6, answers.Count);

        // what the game reads of the answers: friends with a text id and name, requests with their sender
        var friends = JsonNode.Parse(answers[0].RawText!)!["data"]!.AsArray();
        Assert.All(friends, f => Assert.Equal("f", FriendInfo.From(f!.AsObject()).Id[..1]));
        var requests = JsonNode.Parse(answers[1].RawText!)!["data"]!.AsArray();
        Assert.All(requests, r => Assert.IsType<JsonObject>(r!["from"]));
        Assert.Equal("player", JsonNode.Parse(answers[2].RawText!)!["id"]!.GetValue<string>()[..6]);
        // and the file it writes back reads again as it was left
        var again = new DesktopSocialNetwork(path);
        Assert.True(again.IsLoggedIn);
    }
}
