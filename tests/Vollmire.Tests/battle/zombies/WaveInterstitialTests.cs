using Vollmire.Services;
using Vollmire.Tests.Core;

namespace Vollmire.Tests.Battle.Zombies;

/// <summary>The interstitial between waves, asked for by the wave director and held back by the ads manager's cooldown.</summary>
public class WaveInterstitialTests : IDisposable
{
    private readonly TempSaveFolder _saves = new();

    public void Dispose() => _saves.Dispose();

    /// <summary>An interstitial always ready; it counts the shows and reports nothing.</summary>
    private sealed class CountingProvider : IAdsProvider
    {
        public int Interstitials;
        public void Init(AdsManager manager) { }
        public bool CanShowRewarded() => false;
        public void ShowRewarded() { }
        public bool CanShowInterstitial() => true;
        public void ShowInterstitial() => Interstitials++;
        public void TryShowInterstitial() => Interstitials++;
        public void Dispose() { }
    }

    [Theory]
    [InlineData(20, 4, 1)]   // the end of wave 20, the session older than the cooldown
    [InlineData(30, 4, 1)]
    [InlineData(21, 4, 0)]   // not a multiple of ten
    [InlineData(10, 4, 0)]   // below twenty
    [InlineData(20, 2, 0)]   // within the first three minutes of the session
    public void AnInterstitialFollowsEveryTenthWaveFromTheTwentiethOutsideTheCooldown(int wave, int minutesPlayed, int shown)
    {
        var provider = new CountingProvider();
        ZombieWorld.WriteSave(_saves, waveNumber: wave - 1, waveHP: 5);
        using var world = new ZombieWorld(extra: c => ServicesInstaller.BindAds(c, provider));
        var director = world.Director;
        director.Start();
        world.Wall.JumpUtc(TimeSpan.FromMinutes(minutesPlayed));
        Assert.True(world.RunUntil(() =>
        {
            world.KillAll();
            return director.WaveNumber > wave || world.WavesStarted.Any(w => w.Wave > wave);
        }, 60), $"wave {wave} did not end");
        Assert.Equal(shown, provider.Interstitials);
    }
}
