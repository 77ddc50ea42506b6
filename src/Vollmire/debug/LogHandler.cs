using Vollmire.Engine.DI;
using Vollmire.Engine.Logging;
using Vollmire.Services;

namespace Vollmire.Debug;

/// <summary>
/// The testers' log file: in a debug build the run's log file in the data folder's logs/ takes every message,
/// not only the warnings and errors a player's build keeps there. Whatever the build, the file never holds a
/// key of the build settings or the player's social profile (their id and name, the friends' ids and names):
/// those are masked before a line is written. Without a log file (the logs folder could not take one) there
/// is nothing to widen or mask, and logging goes on to the console alone.
/// </summary>
public sealed class LogHandler : IInitializable, IDisposable
{
    private readonly LogFile? _file;
    private readonly BuildConfig _buildConfig;
    private readonly SocialController _social;
    private readonly bool _isEnabled;

    [Inject]
    public LogHandler(BuildConfig buildConfig, SocialController social, [Inject(Optional = true)] LogFile? file = null)
        : this(buildConfig, social, file, CheatManager.IsDebugBuild) { }

    internal LogHandler(BuildConfig buildConfig, SocialController social, LogFile? file, bool isEnabled)
    {
        _buildConfig = buildConfig;
        _social = social;
        _file = file;
        _isEnabled = isEnabled;
    }

    /// <summary>True while the run's file takes every message.</summary>
    public bool IsCopyingEverything => _isEnabled && _file is { IsWriting: true, Level: LogLevel.Log };

    public void Initialize()
    {
        if (_file is null) return;
        foreach (var key in _buildConfig.SecretValues()) _file.Conceal(key);
        ConcealProfile();
        _social.Changed += ConcealProfile;
        if (_isEnabled) _file.Level = LogLevel.Log;
    }

    /// <summary>Masks the player's and the friends' ids and names as soon as the network hands them over.</summary>
    private void ConcealProfile()
    {
        if (_file is null) return;
        if (_social.PlayerInfo is { } player)
        {
            _file.Conceal(player.Id);
            _file.Conceal(player.Name);
        }
        foreach (var friend in _social.Friends.Values)
        {
            _file.Conceal(friend.Id);
            _file.Conceal(friend.Name);
        }
        foreach (var gift in _social.Gifts)
        {
            _file.Conceal(gift.FriendId);
            _file.Conceal(gift.FriendName);
        }
    }

    /// <summary>The scene is going: the file goes back to warnings and errors (the masks stay for the run).</summary>
    public void Dispose()
    {
        _social.Changed -= ConcealProfile;
        if (_file is not null && _isEnabled) _file.Level = LogLevel.Warning;
    }
}
