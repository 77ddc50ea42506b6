using System.Numerics;

namespace Vollmire.Engine.Rendering;

/// <summary>Moves a model's parts for one moment of a clip. <paramref name="time"/> is in seconds,
/// <paramref name="normalized"/> in 0..1 of the clip's length.</summary>
public delegate void PoseFunction(ModelPose pose, float time, float normalized);

/// <summary>A named moment inside a clip (normalised time 0..1) that is reported to the owner.</summary>
public readonly record struct ClipEvent(float NormalizedTime, string Name);

/// <summary>A named procedural clip standing in for a baked animation.</summary>
public sealed class Clip
{
    public Clip(string name, float length, bool loop, PoseFunction? pose = null, bool raisesEndEvent = false, params ClipEvent[] events)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
        RaisesEndEvent = raisesEndEvent;
        Events = events;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public PoseFunction? Pose { get; }
    /// <summary>Whether finishing the clip is reported (only clips that do not loop finish).</summary>
    public bool RaisesEndEvent { get; }
    public IReadOnlyList<ClipEvent> Events { get; }
}

/// <summary>A model's clips by name.</summary>
public sealed class ClipSet
{
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);

    public ClipSet(IEnumerable<Clip> clips)
    {
        foreach (var c in clips) _clips[c.Name] = c;
    }

    public IEnumerable<string> Names => _clips.Keys;
    public bool TryGet(string name, out Clip clip) => _clips.TryGetValue(name, out clip!);
    public Clip? this[string name] => _clips.TryGetValue(name, out var c) ? c : null;
}

/// <summary>
/// Plays one clip at a time on a model's pose. Advancing happens in the host's animation phase;
/// a clip that ends raises <see cref="ClipEnded"/> once (when its clip says so) and then holds
/// its last pose. Playing a clip always starts it from the beginning.
/// </summary>
public sealed class ClipPlayer
{
    private float _time;
    private bool _ended;

    public ClipPlayer(ClipSet clips, ModelPose? target = null)
    {
        Clips = clips;
        Target = target;
    }

    public ClipSet Clips { get; }
    public ModelPose? Target { get; set; }
    public Clip? Current { get; private set; }
    public float Speed { get; set; } = 1f;
    public bool IsPaused { get; set; }
    /// <summary>A disabled player neither advances nor poses.</summary>
    public bool Enabled { get; set; } = true;
    public float Time => _time;
    public float NormalizedTime => Current == null ? 0f : Math.Clamp(_time / Current.Length, 0f, 1f);
    /// <summary>True while a clip runs (loops forever; others until their end).</summary>
    public bool IsPlaying => Current != null && (Current.Loop || !_ended);

    /// <summary>Clip name, raised when a clip with an end event finishes.</summary>
    public event Action<string>? ClipEnded;
    /// <summary>Events placed inside clips: (clip name, event name).</summary>
    public event Action<string, string>? EventRaised;

    public bool Play(string name)
    {
        if (!Clips.TryGet(name, out var clip))
        {
            Logging.Log.Warning($"clip \"{name}\" not found");
            return false;
        }
        PlayClip(clip);
        return true;
    }

    internal void PlayClip(Clip clip)
    {
        Current = clip;
        _time = 0;
        _ended = false;
        Apply();
    }

    public void Stop()
    {
        Current = null;
        _time = 0;
        _ended = false;
    }

    /// <summary>Advances the clip and raises its events; <paramref name="pose"/> false leaves the target's pose as it is (nothing is drawn).</summary>
    public void Update(float deltaTime, bool pose = true)
    {
        if (!Enabled || Current == null) return;
        if (!IsPaused && !_ended && deltaTime > 0 && Speed != 0)
        {
            var clip = Current;
            float before = _time;
            _time += deltaTime * Speed;
            if (clip.Loop)
            {
                RaiseEvents(clip, before, _time);
                if (_time >= clip.Length) _time %= clip.Length;
                else if (_time < 0) _time = clip.Length + _time % clip.Length;
            }
            else if (_time >= clip.Length)
            {
                _time = clip.Length;
                RaiseEvents(clip, before, _time);
                _ended = true;
                if (pose) Apply();
                if (clip.RaisesEndEvent && ReferenceEquals(clip, Current)) ClipEnded?.Invoke(clip.Name);
                return;
            }
            else
            {
                if (_time < 0) _time = 0;
                RaiseEvents(clip, before, _time);
            }
        }
        if (pose) Apply();
    }

    private void RaiseEvents(Clip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || EventRaised == null) return;
        for (int i = 0; i < clip.Events.Count; i++)
        {
            float at = clip.Events[i].NormalizedTime * clip.Length;
            bool crossed = clip.Loop
                ? (to >= clip.Length ? at > from || at <= to - clip.Length : at > from && at <= to)
                : at > from && at <= to;
            if (crossed) EventRaised(clip.Name, clip.Events[i].Name);
        }
    }

    private void Apply()
    {
        var pose = Target;
        var clip = Current;
        if (pose == null || clip?.Pose == null) return;
        pose.Reset();
        clip.Pose(pose, _time, Math.Clamp(_time / clip.Length, 0f, 1f));
    }

    /// <summary>Copies the current pose (the ash copy freezes the body as it was).</summary>
    public void Snapshot(ModelPose into) => Target?.CopyTo(into);
}
