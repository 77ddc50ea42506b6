using System.Text.Json.Nodes;
using Vollmire.Engine.Json;

namespace Vollmire.Core;

/// <summary>One running game timer: its type and its start and end in UTC.</summary>
public sealed class TimerObject : ISavableObject
{
    private TimerObject()
    {
    }

    public TimerType TimeType { get; private set; } = TimerType.Unknown;

    public DateTime StartTime { get; private set; }

    public DateTime EndTime { get; private set; }

    public void ExtendEndTime(TimeSpan span) => EndTime += span;

    /// <summary>Moves the whole timer <paramref name="span"/> earlier.</summary>
    public void ApplyTimerTravel(TimeSpan span)
    {
        StartTime -= span;
        EndTime -= span;
    }

    public JsonObject Serialize() => new()
    {
        ["type"] = TimeType.ToString(),
        ["start"] = Helper.ToUnixTimeMs(StartTime),
        ["end"] = Helper.ToUnixTimeMs(EndTime),
    };

    /// <summary>An unknown type name reads as <see cref="TimerType.Unknown"/>; bad times throw.</summary>
    public void Deserialize(JsonObject json)
    {
        TimeType = Helper.ParseEnum(json.GetString("type"), TimerType.Unknown);
        StartTime = Helper.FromUnixTimeMs(json.GetLong("start"));
        EndTime = Helper.FromUnixTimeMs(json.GetLong("end"));
    }

    /// <summary>Makes timers; the only way to get one.</summary>
    public sealed class Factory
    {
        public TimerObject GetTimer(TimerType type, DateTime start, DateTime end) =>
            new() { TimeType = type, StartTime = start, EndTime = end };

        public TimerObject GetTimer(JsonObject json)
        {
            var timer = new TimerObject();
            timer.Deserialize(json);
            return timer;
        }
    }
}
