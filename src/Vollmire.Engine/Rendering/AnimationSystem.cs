namespace Vollmire.Engine.Rendering;

/// <summary>
/// Advances every registered clip player and animator once per frame, in the host's animation
/// phase, in the order they were added. Their events fire from here.
/// </summary>
public sealed class AnimationSystem
{
    private readonly List<ClipPlayer> _players = new();
    private readonly List<Animator> _animators = new();

    public int Count => _players.Count + _animators.Count;

    public void Add(ClipPlayer player) { if (!_players.Contains(player)) _players.Add(player); }
    public void Remove(ClipPlayer player) => _players.Remove(player);
    public void Add(Animator animator) { if (!_animators.Contains(animator)) _animators.Add(animator); }
    public void Remove(Animator animator) => _animators.Remove(animator);

    private ClipPlayer[] _playerBuffer = Array.Empty<ClipPlayer>();
    private Animator[] _animatorBuffer = Array.Empty<Animator>();

    /// <summary>
    /// False where nothing is drawn (a headless run): the clips still advance and raise their events, but the
    /// figures' poses, which only the drawing reads, are not computed.
    /// </summary>
    public bool Poses { get; set; } = true;

    public void Update(float deltaTime)
    {
        // event handlers may add or remove players: this frame advances the ones present at its start
        int n = Snapshot(_players, ref _playerBuffer);
        for (int i = 0; i < n; i++) _playerBuffer[i].Update(deltaTime, Poses);
        n = Snapshot(_animators, ref _animatorBuffer);
        for (int i = 0; i < n; i++) _animatorBuffer[i].Update(deltaTime, Poses);
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(16, list.Count * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
