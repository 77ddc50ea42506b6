using Vollmire.Battle.Zombies;
using Vollmire.Engine.DI;
using Vollmire.Services;
using Vollmire.Shell;

namespace Vollmire.Core.Startup;

/// <summary>Asks the rate-us prompt at every wave start and opens its window (closing the others) when it says so.</summary>
public sealed class RateUsPrompt(RateUsManager manager, WaveStartedSignal waveStarted, WindowsManager windows) : IInitializable, IDisposable
{
    public void Initialize()
    {
        waveStarted.Listen(OnWaveStarted);
        manager.OpenRequested += Open;
    }

    public void Dispose()
    {
        waveStarted.Unlisten(OnWaveStarted);
        manager.OpenRequested -= Open;
    }

    private void OnWaveStarted(WaveType type, int waveNumber, int count, InfInt health) => manager.CheckConditions(waveNumber);

    private void Open()
    {
        if (windows.IsRegistered<RateUsWindow>()) windows.ShowWindow<RateUsWindow>(null, true);
    }
}
