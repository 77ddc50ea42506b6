/*
 * Loads settings files through BuildConfigFile.LoadFrom and checks both the values and what
 * becomes visible of them. Each test but the template one writes its own file into the kit's
 * folder, or leaves it out. Where keys must stay hidden, a LogCapture is opened just before
 * loading, so that everything logged on the way can be searched for them.
 */
using Vollmire.Services;

namespace Vollmire.Tests.Services;

public class BuildConfigTests
{
    private const string Secret = "s3cr3t-AMPLITUDE-9f8e7d";
    private const string SdkSecret = "sdk-KEY-0a1b2c3d";

    [Fact]
    public void Keys_are_read_from_the_settings_file_and_never_logged()
    {
        using var kit = new ServiceTestKit();
        var path = Path.Combine(kit.Folder, BuildConfigFile.FileName);
        // With three dollar signs only triple braces interpolate, so the JSON's own single and
        // double braces stay literal.
        Vollmire.Engine.Files.AtomicFile.WriteAllText(path, $$$"""
            {"usingAnalytics": 9, "analyticsSettings": {"AmplitudeDevKey": "{{{Secret}}}", "MaxUpgradeLevel": 4},
             "maxAds": {"sdkKey": "{{{SdkSecret}}}"}}
            """);
        using var log = new LogCapture();

        var config = BuildConfigFile.LoadFrom(path);

        Assert.Equal(Secret, config.analyticsSettings.AmplitudeDevKey);
        Assert.Equal(SdkSecret, config.maxAds.sdkKey);
        // The file gives the flags as a number, and 9 must read as exactly these two combined.
        Assert.Equal(AnalyticsType.Firebase | AnalyticsType.Amplitude, config.usingAnalytics);
        Assert.Equal(4, config.analyticsSettings.MaxUpgradeLevel);
        Assert.Contains("AmplitudeDevKey=set", config.DescribeKeys());
        Assert.Contains("AppsFlyerDevKey=unset", config.DescribeKeys());
        // The objects' own ToString results are searched too, since a config passed to a log call
        // would be written that way.
        foreach (var text in log.Lines.Append(config.ToString()).Append(config.analyticsSettings.ToString()))
        {
            Assert.DoesNotContain(Secret, text);
            Assert.DoesNotContain(SdkSecret, text);
        }
    }

    /// <summary>
    /// The cases are no file, JSON cut off before its closing braces, and valid JSON whose root is
    /// an array.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"analyticsSettings\": {\"AmplitudeDevKey\": \"" + Secret + "\"")]
    [InlineData("[\"" + Secret + "\"]")]
    public void A_missing_or_broken_settings_file_gives_empty_keys(string? content)
    {
        using var kit = new ServiceTestKit();
        var path = Path.Combine(kit.Folder, BuildConfigFile.FileName);
        if (content is not null) Vollmire.Engine.Files.AtomicFile.WriteAllText(path, content);
        using var log = new LogCapture();

        var config = BuildConfigFile.LoadFrom(path);

        Assert.Equal(AnalyticsType.None, config.usingAnalytics);
        Assert.Equal("", config.analyticsSettings.AmplitudeDevKey);
        Assert.Equal("", config.maxAds.GetRewardKey());
        // A parse error must not quote the text it failed on, because that text holds the key.
        Assert.All(log.Lines, line => Assert.DoesNotContain(Secret, line));
    }

    [Fact]
    public void The_repository_template_holds_no_values()
    {
        var template = Path.Combine(AppContext.BaseDirectory, "assets", "buildconfig.template.json");
        var config = BuildConfigFile.LoadFrom(template);
        // An empty key is described as "=unset", which does not contain "=set", so this search
        // finds only filled keys.
        Assert.DoesNotContain("=set", config.DescribeKeys());
        Assert.Equal(AnalyticsType.None, config.usingAnalytics);
    }

    [Fact]
    public void Off_Android_the_ad_unit_keys_are_the_iOS_ones()
    {
        using var kit = new ServiceTestKit();
        var path = Path.Combine(kit.Folder, BuildConfigFile.FileName);
        // The Android key is filled as well, so picking the wrong platform would show up as
        // "r-and".
        Vollmire.Engine.Files.AtomicFile.WriteAllText(path,
            """{"maxAds": {"_rewardedIosKey": "r-ios", "_interstitialIosKey": "i-ios", "_rewardedAndroidKey": "r-and"}}""");

        var config = BuildConfigFile.LoadFrom(path);

        Assert.Equal("r-ios", config.maxAds.GetRewardKey());
        Assert.Equal("i-ios", config.maxAds.GetInterstitialKey());
    }
}
