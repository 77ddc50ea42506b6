using Vollmire.Engine.Signals;

namespace Vollmire.Core;

/// <summary>The counted pause changed (or was set again); the payload is whether the game is paused.</summary>
public sealed class PauseActivateChangedSignal : Signal<bool, PauseActivateChangedSignal>;
