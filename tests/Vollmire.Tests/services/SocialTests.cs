/*
 * Tests SocialController against the desktop network, from login and friends to gifts, likes and
 * the draw of a gift's content. Calls go from the controller through CountingSdk, which notes
 * them, into DesktopSocialNetwork, whose answers arrive only when it is pumped. A test therefore
 * seeds the network, calls Start, acts, pumps and then checks the profile, the timers or the noted
 * calls. Settings and seeded data must be in place before Start, because the controller is created
 * there and its first requests are answered there.
 */
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.Randomness;
using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Services;

public class SocialTests
{
    /// <summary>Passes every call to the stand-in and remembers the deletion batches' sizes.</summary>
    private sealed class CountingSdk(DesktopSocialNetwork inner) : ISocialSdk
    {
        public readonly List<int> Batches = new();
        /// <summary>
        /// Holds GET and DELETE paths with the verb in front; posts are noted only by their size in
        /// Batches.
        /// </summary>
        public readonly List<string> Paths = new();
        public bool IsInitialized => inner.IsInitialized;
        public bool IsLoggedIn => inner.IsLoggedIn;
        public string UserId => inner.UserId;
        public void Init(Action<bool> done) => inner.Init(done);
        public void ActivateApp() => inner.ActivateApp();
        public void LogIn(IReadOnlyList<string> permissions, Action<bool> done) => inner.LogIn(permissions, done);

        public void GraphGet(string path, Action<SocialResult> done)
        {
            Paths.Add("GET " + path);
            inner.GraphGet(path, done);
        }

        public void GraphPost(string path, IReadOnlyDictionary<string, string> form, Action<SocialResult>? done)
        {
            // Counts before passing the call on, so a batch is noted even if the network refuses
            // it. A form without a "batch" array throws here and fails the test.
            Batches.Add(System.Text.Json.Nodes.JsonNode.Parse(form["batch"])!.AsArray().Count);
            inner.GraphPost(path, form, done);
        }

        public void GraphDelete(string path, Action<SocialResult>? done)
        {
            Paths.Add("DELETE " + path);
            inner.GraphDelete(path, done);
        }

        /// <summary>
        /// An entry is null when the caller named no recipients.
        /// </summary>
        public readonly List<IReadOnlyList<string>?> Requests = new();

        public void AppRequest(string message, IReadOnlyList<string>? to, string title, Action<SocialResult>? done)
        {
            Requests.Add(to);
            inner.AppRequest(message, to, title, done);
        }

        public void LogOut() => inner.LogOut();
    }

    private sealed class Fixture
    {
        public readonly CoreWorld World = new();
        public readonly DesktopSocialNetwork Network;
        public readonly CountingSdk Sdk;
        public readonly ProfileManager Profile;
        public readonly TimersManager Timers;
        public readonly List<int> Likes = new();
        /// <summary>
        /// Null until Start has run; the constructor leaves it out so that a test can still change
        /// the configuration and seed the network.
        /// </summary>
        public SocialController Social = null!;

        /// <summary>
        /// With the default chance of 1 for gasoline and 0 for medals, each gift pays exactly 5
        /// gasoline, so the tests can check exact sums despite the random draw.
        /// </summary>
        public Fixture(float gasolineChance = 1f, int batchLimit = 50)
        {
            Network = new DesktopSocialNetwork(Path.Combine(World.DataFolder, $"social-{Guid.NewGuid():N}.json"));
            Sdk = new CountingSdk(Network);
            Profile = World.NewProfile();
            Timers = World.NewTimers();
            World.Config.socialSetting = new GameConfigInternal.SocialSetting
            {
                socialNetworkType = SocialNetworkType.Facebook, batchRequestLimit = batchLimit, gasolineProbability = gasolineChance,
                medalsProbability = 0f, gasolineCount = 5, goldPercent = 10, likesDuration = 1,
            };
        }

        /// <summary>
        /// Declares the like signal and pumps once the controller exists, so a network seeded as
        /// logged in has its friends and gifts ready on return, without a Login call.
        /// </summary>
        public SocialController Start()
        {
            var signal = World.Bus.Declare<GetLikeSignal>();
            signal.Listen(Likes.Add);
            Social = new SocialController(World.Config, signal, Profile, Timers, new RandomStreams(7), Sdk);
            Pump();
            return Social;
        }

        /// <summary>A few frames: each answer may ask the next request.</summary>
        public void Pump()
        {
            // One pump may deliver an answer that triggers another request, so a single pass would
            // stop halfway through a chain; five cover the chains used here.
            for (var i = 0; i < 5; i++) Network.Pump();
        }
    }

    [Fact]
    public void Login_fetches_the_friends_and_keeps_as_gifts_only_gift_requests_from_friends_the_rest_is_cleared()
    {
        var f = new Fixture(batchLimit: 2);
        f.Network.Seed([("f1", "Mira"), ("f2", "Oskar")],
        [
            ("r1", "f1", "Mira", true), ("r2", "f2", "Oskar", false), ("r3", "s9", "Stranger", true),
            ("r4", "f2", "Oskar", false), ("../me", "f1", "Mira", true), ("r5", "f1", "Mira", false), ("r6", "f2", "Oskar", false),
        ]);
        // Capturing begins before Start, so the check below that no friend's name or id is logged
        // covers start-up as well as login.
        using var log = new LogCapture();
        var social = f.Start();
        Assert.False(social.IsLogged());

        social.Login();
        f.Pump();

        Assert.True(social.IsLogged());
        Assert.Equal(["f1", "f2"], social.Friends.Keys.Order());
        var gift = Assert.Single(social.Gifts);
        // Of the seven requests only r1 is both a gift and from a friend. Five others are deleted,
        // hence batches of 2, 2 and 1 at a limit of two; "../me" would have made it six.
        Assert.Equal(("r1", "f1", "Mira"), (gift.RequestId, gift.FriendId, gift.FriendName));
        // the likes and the stranger's "gift" are cleared in batches of two; the malformed id never goes out
        Assert.Equal([2, 2, 1], f.Sdk.Batches);
        Assert.DoesNotContain(f.Sdk.Paths, p => p.Contains(".."));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Mira") || l.Contains("Oskar") || l.Contains("f1") || l.Contains("Stranger"));
    }

    [Fact]
    public void An_opened_gift_pays_once_its_request_is_gone_and_a_failed_delete_pays_nothing()
    {
        var f = new Fixture();
        f.Network.Seed([("f1", "Mira")], [("r1", "f1", "Mira", true), ("r2", "f1", "Mira", true)], loggedIn: true);
        var social = f.Start();
        Assert.Equal(2, social.Gifts.Count);
        var before = f.Profile.Gasoline;

        // Payment waits for the delete request's answer, so the gasoline can be checked only after
        // pumping.
        social.OpenGift(social.Gifts[0]);
        f.Pump();
        Assert.Equal(before + 5, f.Profile.Gasoline);

        // the other gift was cleared meanwhile (opened on another device): opening it pays nothing
        f.Network.Seed([("f1", "Mira")], [], loggedIn: true);
        // The paid gift has left the list, so index 0 is now r2. Its request is no longer in the
        // inbox, the delete fails, and the gift is dropped without payment.
        social.OpenGift(social.Gifts[0]);
        f.Pump();
        Assert.Equal(before + 5, f.Profile.Gasoline);
        Assert.Empty(social.Gifts);

        // opening all of no gifts sends nothing and pays nothing
        var batches = f.Sdk.Batches.Count;
        social.OpenAllGifts();
        f.Pump();
        Assert.Equal(batches, f.Sdk.Batches.Count);
        Assert.Equal(before + 5, f.Profile.Gasoline);
    }

    [Fact]
    public void Open_all_pays_each_gift_and_a_row_sends_to_its_own_friend()
    {
        var f = new Fixture();
        f.Network.Seed([("f1", "Mira"), ("f2", "Oskar")], [("r1", "f1", "Mira", true), ("r2", "f2", "Oskar", true), ("r3", "f2", "Oskar", true)], loggedIn: true);
        var social = f.Start();
        var before = f.Profile.Gasoline;
        social.OpenAllGifts();
        f.Pump();
        // Three gifts at 5 gasoline each make 15, including two from the same friend, so gifts are
        // counted by request and not by sender.
        Assert.Equal(before + 15, f.Profile.Gasoline);

        social.SendGift("f2");
        // The second id contains path characters and must be refused, which leaves one request
        // addressed to f2 alone.
        social.SendGift("f2/../me");
        Assert.Equal(["f2"], Assert.Single(f.Sdk.Requests)!);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_returned_like_fires_its_slot_and_starts_the_likes_timer_only_when_it_reached_someone(bool hasFriends, bool timerRuns)
    {
        var f = new Fixture();
        f.Network.Seed(hasFriends ? [("f1", "Mira")] : [], [], loggedIn: true);
        var social = f.Start();
        // The slot number 2 must reach the signal in both cases; the timer depends on there being
        // a friend to receive the like.
        social.SendLike(2);
        f.Pump();
        Assert.Equal([2], f.Likes);
        Assert.Equal(timerRuns, f.Timers.IsTimerActive(TimerType.Likes));
    }

    [Theory]
    [InlineData(0.2f, ResourceType.Gasoline)]
    [InlineData(0.6f, ResourceType.Medals)]
    [InlineData(0.9f, ResourceType.Gold)]
    public void A_gifts_content_follows_the_draw(float r, ResourceType expected)
    {
        var world = new CoreWorld();
        var settings = new GameConfigInternal.SocialSetting { gasolineProbability = 0.5f, medalsProbability = 0.3f, gasolineCount = 5, medalsPercent = 5, goldPercent = 10 };
        // The chances are laid end to end: below 0.5 is gasoline, from there up to 0.5 + 0.3 = 0.8
        // is medals, and the rest is gold. So 0.2, 0.6 and 0.9 each land in a different part.
        Assert.Equal(expected, new GiftInfo().GetGiftContent(world.NewProfile(), settings, r));
    }

    [Fact]
    public void Without_a_network_in_the_configuration_nobody_logs_in()
    {
        var f = new Fixture();
        // Changed before Start creates the controller. The network itself is seeded as logged in,
        // so a false IsLogged must come from the configuration.
        f.World.Config.socialSetting.socialNetworkType = SocialNetworkType.None;
        f.Network.Seed([("f1", "Mira")], [], loggedIn: true);
        var social = f.Start();
        using var log = new LogCapture();
        social.Login();
        Assert.False(social.IsLogged());
        Assert.Contains(log.Lines, l => l.StartsWith("Empty controller Login", StringComparison.Ordinal));
    }
}
