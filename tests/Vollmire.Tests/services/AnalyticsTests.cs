/*
 * Drives AnalyticsManager and checks what leaves it. Most tests take a manager from
 * ServiceTestKit, send events and parse the kit's journal lines back as JSON; two put a
 * RecordingAnalyticsProvider behind the manager to see which calls reach a back end and in what
 * order. State that must outlive a run goes through Serialize and LoadFrom, and a back end gets
 * events or user properties only after it is ready. The last test measures what a report allocates
 * on the calling thread.
 */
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

        // The name holds a quote, a newline, a backslash and a non-ASCII letter. An unescaped
        // newline would split the event over two lines, so both the count of five and the parsing
        // below depend on the escaping.
        analytics.SendSingleEvent("Zombie_\"Acid\"\n\\ü");
        analytics.SendProgress(12, "win", 2);
        analytics.SendNewZombies(ZombieType.Acid, 7);
        analytics.SendTimeTravel(TimeSpan.FromMinutes(90));
        analytics.SendRevenueAll("tx-1", 4.99, "USD", "gasoline_1");

        var lines = kit.JournalLines().Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();
        Assert.Equal(5, lines.Length);
        // Keys are compared as a sequence, so their order in the line is part of the format, not
        // just their presence.
        Assert.All(lines, l => Assert.Equal(["t", "backend", "kind", "name", "params"], l.Select(p => p.Key)));
        Assert.All(lines, l => Assert.Equal("desktop", (string)l["backend"]!));
        // An exact time can be expected only because the kit's manager does not stamp lines from
        // the running system clock.
        Assert.Equal(1778414400000, (long)lines[0]["t"]!);
        Assert.Equal("Zombie_\"Acid\"\n\\ü", (string)lines[0]["name"]!);
        // Comparing the raw JSON text pins the parameter order and that Level and Day are numbers
        // rather than strings.
        Assert.Equal("""{"Level":12,"Status":"win","Day":2}""", lines[1]["params"]!.ToJsonString());
        Assert.Equal("New_zombie_Acid", (string)lines[2]["name"]!);
        Assert.Equal(7, (int)lines[2]["params"]!["WaveNumber"]!);
        // The span is written in hours as a fraction: 90 minutes / 60 = 1.5.
        Assert.Equal(1.5, (double)lines[3]["params"]!["Duration"]!);
        Assert.Equal("revenue", (string)lines[4]["kind"]!);
        Assert.Equal(4.99, (double)lines[4]["params"]!["Price"]!);
    }

    /// <summary>
    /// Two independent rules are crossed here. Wave 5 meets both, 7 only the ordered one, and 35
    /// only the multiple-of-five one because it is past the ordered range. 31 is past that range
    /// and no multiple of five, while 105 is a multiple of five but beyond that rule's own upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "Wave_Started_Fifth", "Wave_Started_Ordered" })]
    [InlineData(7, new[] { "Wave_Started_Ordered" })]
    [InlineData(35, new[] { "Wave_Started_Fifth" })]
    [InlineData(31, new string[0])]
    [InlineData(105, new string[0])]
    public void The_journal_applies_the_wave_thresholds(int wave, string[] expected)
    {
        using var kit = new ServiceTestKit();
        kit.NewAnalytics().SendWaveStarted(wave);
        var lines = kit.JournalLines().Select(l => JsonNode.Parse(l)!).ToArray();
        // Order counts: when a wave meets both rules, the fifth-wave line comes before the ordered
        // one.
        Assert.Equal(expected, lines.Select(l => (string)l["name"]!));
        Assert.All(lines, l => Assert.Equal(wave, (int)l["params"]!["Wave"]!));
    }

    [Fact]
    public void Upgrades_reach_the_journal_only_above_the_configured_level()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics(new BuildConfig { analyticsSettings = { MaxUpgradeLevel = 3 } });
        // The limit itself is excluded: with MaxUpgradeLevel 3, level 3 writes nothing and level 4
        // writes the single line checked below.
        analytics.SendUpgrade(Character.Panda, 3);
        analytics.SendUpgrade(Character.Panda, 4);
        var line = Assert.Single(kit.JournalLines());
        Assert.Equal("""{"UpgradeLevel":4}""", JsonNode.Parse(line)!["params"]!.ToJsonString());
        Assert.Equal("Panda_Upgrade", (string)JsonNode.Parse(line)!["name"]!);
    }

    [Fact]
    public void Once_only_rules_hold_and_survive_a_restart()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics();
        // Only a wave above the highest one reported so far counts. After 5, the 4 and the second
        // 5 are dropped, and 6 raises the mark again.
        foreach (var wave in new[] { 5, 4, 5, 6 }) analytics.SendWaveStarted(wave);
        analytics.SendCharacterUnlocked(Character.Panda);
        analytics.SendCharacterUnlocked(Character.Panda);
        analytics.SendSingleEvent("HandDealDamage");
        analytics.SendSingleEvent("HandDealDamage");
        analytics.SendUniquePU();
        analytics.SendUniquePU();
        analytics.SendTutorialStepStarted(TutorialAction.ExitHeroesMenu);
        // Waves 5 and 6 account for three of the six lines expected below (two and one), which
        // leaves three for the seven calls after the loop, so the repeats cannot have been
        // written.
        Assert.Equal(6, analytics.WaveNumber);
        // Wave 5 is a fifth wave and an ordered one: two lines.
        Assert.Equal(6, kit.JournalLines().Length);

        var saved = analytics.Serialize();
        // The second manager writes to the same kit's journal, so a count that stays at six proves
        // that the restored state alone held back all four calls.
        var restarted = kit.NewAnalytics();
        restarted.LoadFrom(saved);
        restarted.SendWaveStarted(6);
        restarted.SendCharacterUnlocked(Character.Panda);
        restarted.SendSingleEvent("HandDealDamage");
        restarted.SendUniquePU();
        Assert.Equal(6, kit.JournalLines().Length);
    }

    [Fact]
    public void A_file_without_the_property_list_still_keeps_the_once_only_ids()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics();
        analytics.LoadFrom(JsonNode.Parse(
            """{"waveNumber":3,"characters":["panda","NoSuchHero"],"singleEvents":["GetFirstMedal"]}""")!.AsObject());

        // Names are matched without regard to case, and an unknown name is not dropped but becomes
        // Character.Hand.
        Assert.Equal(new[] { Character.Panda, Character.Hand }, analytics.ReportedCharacters);
        Assert.Equal(new[] { "GetFirstMedal" }, analytics.SingleEvents);
        // Defaults differ in type: SoftCurrency starts as the string "0" and HardCurrency as the
        // integer 0. Assert.Equal would fail on a mix-up.
        Assert.Equal("0", analytics.UserProperties[UserPropertyType.SoftCurrency]);
        Assert.Equal(0, analytics.UserProperties[UserPropertyType.HardCurrency]);
        // With no property list in the file the full default set is still filled in, so a change
        // to that set has to change this number.
        Assert.Equal(47, analytics.UserProperties.Count);
    }

    /// <summary>
    /// A character without a property of the requested kind maps to None, as Barricades does for
    /// its level.
    /// </summary>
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
        // Choosing Amplitude in the config is not enough: until AdapterIsInit is called for it the
        // value is dropped, not kept for later, which is why the total below is 3 and not 4.
        analytics.SetUserProperty(UserPropertyType.WatchedRewarded, true, 1);
        Assert.Equal(0, analytics.UserProperties[UserPropertyType.WatchedRewarded]);

        analytics.AdapterIsInit(AnalyticsType.Amplitude);
        for (var i = 0; i < 3; i++) analytics.SetUserProperty(UserPropertyType.WatchedRewarded, true, 1);
        // Both values differ in type from the stored default, a float against the integer 0 and an
        // integer against the string "0", and both leave that default in place.
        analytics.SetUserProperty(UserPropertyType.UpgradeBySofCurrency, false, 2.5f);
        analytics.SetUserProperty(UserPropertyType.SoftCurrency, false, 7);
        Assert.Equal(3, analytics.UserProperties[UserPropertyType.WatchedRewarded]);
        Assert.Equal(0, analytics.UserProperties[UserPropertyType.UpgradeBySofCurrency]);
        Assert.Equal("0", analytics.UserProperties[UserPropertyType.SoftCurrency]);
    }

    [Fact]
    public void Events_sent_before_the_manager_is_initialised_are_neither_lost_nor_repeated()
    {
        using var kit = new ServiceTestKit();
        var earlier = kit.NewAnalytics();
        earlier.SendSingleEvent("GetFirstMedal");
        earlier.SendWaveStarted(4);
        var file = earlier.Serialize();

        var fake = new RecordingAnalyticsProvider();
        // This manager sends before Init and before LoadFrom, so its own once-only ids exist
        // before the saved ones arrive.
        var analytics = new AnalyticsManager(new BuildConfig(), fake);
        analytics.SendSingleEvent("SpendMedal");
        analytics.SendCharacterUnlocked(Character.Kitty);
        analytics.Init();
        // Loading merges the saved ids with those already sent in this run. If it replaced them,
        // SpendMedal and Kitty would go out a second time below.
        analytics.LoadFrom(file);
        analytics.SendSingleEvent("SpendMedal");
        analytics.SendSingleEvent("GetFirstMedal");
        analytics.SendCharacterUnlocked(Character.Kitty);
        analytics.SendWaveStarted(4);

        // The two early events reach the provider ahead of Init, and none of the four calls made
        // after loading adds an entry.
        Assert.Equal(["SendSingleEvent", "SendCharacterUnlocked", "Init"], fake.Calls.Select(c => c.Operation));
        Assert.Equal(["GetFirstMedal", "SpendMedal"], analytics.SingleEvents);
        Assert.Equal(4, analytics.WaveNumber);
    }

    [Fact]
    public void Only_back_ends_that_reported_ready_get_events_and_a_late_one_gets_nothing_queued()
    {
        var firebase = new RecordingAnalyticsProvider(AnalyticsType.Firebase);
        var desktop = new RecordingAnalyticsProvider();
        var analytics = new AnalyticsManager(new BuildConfig(), desktop);
        analytics.Init();
        // The private list is reached by its name and exact type, so renaming _providers or
        // changing its type breaks this test at run time, not at compile time.
        var providers = (List<IAnalyticsProvider>)typeof(AnalyticsManager)
            .GetField("_providers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(analytics)!;
        // Added after Init, so this back end has not reported ready when the "start" event goes
        // out.
        providers.Add(firebase);

        analytics.SendProgress(1, "start", 1);
        // The readiness report may come from a worker thread.
        var worker = new Thread(() => analytics.AdapterIsInit(AnalyticsType.Firebase));
        worker.Start();
        // Waiting for the thread makes sure the readiness report is complete before "win" is sent;
        // without it the result would depend on timing.
        worker.Join();
        analytics.SendProgress(1, "win", 1);

        Assert.Equal(2, desktop.Of("SendProgress").Count);
        // Index 1 is the status, the second argument of SendProgress. A single entry holding "win"
        // shows that "start" was not replayed.
        Assert.Equal("win", Assert.Single(firebase.Of("SendProgress"))[1]);
        Assert.Equal(AnalyticsType.Firebase, analytics.GetAnalyticType());
    }

    [Fact]
    public void User_properties_reach_the_journal_as_they_are_stored()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics(new BuildConfig { usingAnalytics = AnalyticsType.Amplitude });
        analytics.AdapterIsInit(AnalyticsType.Amplitude);
        // With true the value is added to the stored one, and the journal gets the new total, so
        // two calls of 1 give 1 and then 2.
        analytics.SetUserProperty(UserPropertyType.KillBoss, true, 1);
        analytics.SetUserProperty(UserPropertyType.KillBoss, true, 1);
        analytics.SetUserProperty(UserPropertyType.Medals, false, "12K");
        var lines = kit.JournalLines().Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.All(lines, l => Assert.Equal("userProperty", (string)l["kind"]!));
        // ToJsonString keeps the quotes around text, which tells the string "12K" apart from the
        // numeric totals.
        Assert.Equal(["KillBoss:1", "KillBoss:2", "Medals:\"12K\""], lines.Select(l => $"{l["name"]}:{l["params"]!["value"]!.ToJsonString()}"));
    }

    [Fact]
    public void The_journal_writes_off_the_calling_thread_and_keeps_the_order()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics();
        for (var i = 1; i <= 2000; i++) analytics.SendStartNewWave(i);
        var waves = kit.JournalLines().Select(l => (int)JsonNode.Parse(l)!["params"]!["WaveNumber"]!).ToArray();
        // Comparing with the whole range catches a lost, doubled or swapped line, and needs every
        // queued line to be written by the time JournalLines reads.
        Assert.Equal(Enumerable.Range(1, 2000), waves);
    }

    /// <summary>
    /// What a report costs the caller once warm: an already-sent once-only id (offered on every tap) nothing,
    /// and an event no more than its line's text (plus the queue's occasional growth).
    /// </summary>
    [Fact]
    public void Reporting_allocates_nothing_but_the_line()
    {
        using var kit = new ServiceTestKit();
        var analytics = kit.NewAnalytics();
        // Sent once here so that each call in the first measured loop is a repeat.
        analytics.SendSingleEvent(EventNames.HandDealDamageId);
        // Warms up the event path, so that one-time costs such as first-call setup and early
        // buffer growth stay out of the measurement.
        for (var i = 0; i < 200; i++) analytics.SendProgress(i, "win", 1);
        kit.JournalLines();

        // The counter covers the calling thread alone, so work done on another thread is not
        // charged to the report.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) analytics.SendSingleEvent(EventNames.HandDealDamageId);
        var repeatBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        const int calls = 2000;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Starting at 1000 keeps each level at four digits (1000 to 2999), so the lines are
        // equally long and the last one can stand for them all.
        for (var i = 0; i < calls; i++) analytics.SendProgress(1000 + i, "win", 1);
        var perEvent = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
        // On a 64-bit runtime a string takes 22 bytes besides its text: 16 for the object header
        // and type pointer, 4 for the length and 2 for the terminator.
        var lineBytes = 22 + 2 * kit.JournalLines()[^1].Length; // a string's header and its UTF-16 text
        Console.WriteLine($"analytics: repeated once-only id {repeatBytes} B per 10000; an event {perEvent:F0} B, its line {lineBytes} B");

        Assert.Equal(0, repeatBytes);
        // The waiting-line queue grows by doubling: at most two 16-byte slots per line it ever held at once.
        Assert.InRange(perEvent, lineBytes, lineBytes + 64);
    }
}
