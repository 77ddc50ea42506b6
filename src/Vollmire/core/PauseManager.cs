namespace Vollmire.Core;

/// <summary>
/// The counted game pause. Every raise is matched by a lowering from the same caller; the game is
/// paused while any raise is outstanding. Only listeners stop their work: time keeps running.
/// </summary>
public sealed class PauseManager
{
    private readonly PauseActivateChangedSignal _pauseActivateChangedSignal;
    private int _pauseCount;

    public PauseManager(PauseActivateChangedSignal pauseActivateChangedSignal) =>
        _pauseActivateChangedSignal = pauseActivateChangedSignal;

    public bool IsPauseActive { get; private set; }

    public int PauseCount => _pauseCount;

    /// <summary>Raises or lowers the pause (never below zero) and tells the listeners the state, changed or not.</summary>
    public void SetPause(bool pause)
    {
        if (pause)
            _pauseCount++;
        else if (_pauseCount > 0)
            _pauseCount--;
        IsPauseActive = _pauseCount > 0;
        _pauseActivateChangedSignal.Fire(IsPauseActive);
    }
}
