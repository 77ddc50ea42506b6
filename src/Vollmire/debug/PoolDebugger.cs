using Vollmire.Battle.Zombies;
using Vollmire.Engine.Host;

namespace Vollmire.Debug;

/// <summary>
/// The zombie pool's counters for testers, refreshed once per frame: the bodies (all, on the field, free)
/// and the zombie models (all, in use, free). Shown beside the frame rate on the testers' panel.
/// </summary>
public sealed class PoolDebugger : IDisposable
{
    private readonly ZombiePool _zombiePool;
    private readonly IDisposable? _tick;

    public int _cpTotal, _cpActive, _cpInactive;
    public int _mpTotal, _mpActive, _mpInactive;

    public PoolDebugger(GameHost host, ZombieCollection zombies) : this(zombies.Pool) =>
        _tick = host.Register(FramePhase.Update, Refresh, 900, "pool debugger");

    public PoolDebugger(ZombiePool zombiePool) => _zombiePool = zombiePool;

    /// <summary>Reads the six counters from the pool (no allocation).</summary>
    public void Refresh()
    {
        _cpTotal = _zombiePool.ControllersTotal;
        _cpActive = _zombiePool.ControllersActive;
        _cpInactive = _zombiePool.ControllersInactive;
        _mpTotal = _zombiePool.ModelsTotal;
        _mpActive = _zombiePool.ModelsActive;
        _mpInactive = _zombiePool.ModelsInactive;
    }

    public void Dispose() => _tick?.Dispose();
}
