using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Goals.Tutorial;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void Events_are_written_as_one_escaped_json_object_per_line()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics();

        analytics.SendSingleEvent("Zombie_\"Acid\"\n\\ü");
        analytics.SendProgress(12, "win", 2);
        analytics.SendNewZombies(ZombieType.Acid, 7);

        var lines = kit.JournalLines();
        Assert.Equal(3, lines.Length);
        var first = JsonNode.Parse(lines[0])!.AsObject();
        Assert.Equal("Zombie_\"Acid\"\n\\ü", (string)first["name"]!);
        var progress = JsonNode.Parse(lines[1])!.AsObject();
        Assert.Equal("Progress", (string)progress["name"]!);
        Assert.Equal(12, (int)progress["params"]!["level"]!);
        Assert.Equal("win", (string)progress["params"]!["status"]!);
        Assert.Equal("Acid", (string)JsonNode.Parse(lines[2])!["params"]!["zombie"]!);
    }

    [Fact]
    public void Once_only_rules_hold_and_survive_a_restart()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics();
        foreach (var wave in new[] { 5, 4, 5, 6 }) analytics.SendWaveStarted(wave);
        analytics.SendCharacterUnlocked(Character.Panda);
        analytics.SendCharacterUnlocked(Character.Panda);
        analytics.SendSingleEvent("HandDealDamage");
        analytics.SendSingleEvent("HandDealDamage");
        analytics.SendUniquePU();
        analytics.SendUniquePU();
        analytics.SendTutorialStepStarted(TutorialAction.ExitHeroesMenu);
        Assert.Equal(6, analytics.WaveNumber);
        Assert.Equal(5, kit.JournalLines().Length);

        var saved = analytics.Serialize();
        var restarted = kit.NewAnalytics();
        restarted.LoadFrom(saved);
        restarted.SendWaveStarted(6);
        restarted.SendCharacterUnlocked(Character.Panda);
        restarted.SendSingleEvent("HandDealDamage");
        restarted.SendUniquePU();
        Assert.Equal(5, kit.JournalLines().Length);
    }

    [Fact]
    public void A_file_without_the_property_list_still_keeps_the_once_only_ids()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics();
        analytics.LoadFrom(JsonNode.Parse(
            """{"waveNumber":3,"characters":["panda","NoSuchHero"],"singleEvents":["GetFirstMedal"]}""")!.AsObject());

        Assert.Equal(new[] { Character.Panda, Character.Hand }, analytics.ReportedCharacters);
        Assert.Equal(new[] { "GetFirstMedal" }, analytics.SingleEvents);
        Assert.Equal("0", analytics.UserProperties[UserPropertyType.SoftCurrency]);
        Assert.Equal(0, analytics.UserProperties[UserPropertyType.HardCurrency]);
        Assert.Equal(47, analytics.UserProperties.Count);
    }

    [Theory]
    [InlineData(Character.Panda, true, UserPropertyType.PandaLevel)]
    [InlineData(Character.Tank, false, UserPropertyType.TankDamage)]
    [InlineData(Character.Barricades, true, UserPropertyType.None)]
    public void Hero_properties_follow_the_character_order(Character character, bool isLevel, UserPropertyType expected) =>
        Assert.Equal(expected, AnalyticsManager.GetUserProperty(character, isLevel));

    [Fact]
    public void User_properties_need_a_ready_amplitude_back_end()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics(new BuildConfig { usingAnalytics = AnalyticsType.Amplitude });
        analytics.SetUserProperty(UserPropertyType.WatchedRewarded, true, 1);
        Assert.Equal(0, analytics.UserProperties[UserPropertyType.WatchedRewarded]);

        analytics.AdapterIsInit(AnalyticsType.Amplitude);
        for (var i = 0; i < 3; i++) analytics.SetUserProperty(UserPropertyType.WatchedRewarded, true, 1);
        analytics.SetUserProperty(UserPropertyType.UpgradeBySofCurrency, false, 2.5f);
        analytics.SetUserProperty(UserPropertyType.SoftCurrency, false, 7);
        Assert.Equal(3, analytics.UserProperties[UserPropertyType.WatchedRewarded]);
        Assert.Equal(0, analytics.UserProperties[UserPropertyType.UpgradeBySofCurrency]);
        Assert.Equal("0", analytics.UserProperties[UserPropertyType.SoftCurrency]);
    }

    [Fact]
    public void Events_sent_before_the_manager_is_initialised_still_reach_the_journal()
    {
        using var kit = new ServiceTestKit();
        var analytics = new AnalyticsManager(new BuildConfig(), new AnalyticsJournal(kit.JournalPath));
        analytics.SendSingleEvent("GetFirstMedal");
        analytics.Init();
        analytics.SendSingleEvent("SpendMedal");
        Assert.Equal(2, kit.JournalLines().Length);
    }
}
