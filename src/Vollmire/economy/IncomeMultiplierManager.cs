using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Engine.DI;
using Vollmire.Engine.Json;
using Vollmire.Engine.Signals;
using Vollmire.Engine.Time;
using Vollmire.Services;

namespace Vollmire.Economy;

/// <summary>The income-multiplier sum was recounted.</summary>
public sealed class MultiplierUpdatedSignal : Signal<MultiplierUpdatedSignal>;

/// <summary>One income multiplier: the factor it adds to the sum until its end time.</summary>
public sealed class IncomeTimer : ISavableObject
{
    public int Multiplier { get; private set; }

    public DateTime EndTime { get; private set; }

    public void ExtendEndTime(TimeSpan by) => EndTime = EndTime.Add(by);

    public JsonObject Serialize() => new()
    {
        ["multiplier"] = Multiplier,
        ["endTime"] = Helper.ToUnixTimeMs(EndTime),
    };

    public void Deserialize(JsonObject json)
    {
        Multiplier = json.GetInt("multiplier");
        EndTime = Helper.FromUnixTimeMs(json.RequireLong("endTime"));
    }

    public sealed class Factory
    {
        public IncomeTimer GetTimer(JsonObject record)
        {
            var timer = new IncomeTimer();
            timer.Deserialize(record);
            return timer;
        }

        public IncomeTimer GetTimer(int multiplier, DateTime endTime) => new() { Multiplier = multiplier, EndTime = endTime };
    }
}

/// <summary>
/// The income multipliers: every gold income the profile is given is multiplied by their sum, 1 while
/// none runs ("incomeMultiplier.json"). Also integrates income over the timers for the offline earnings
/// and for the time at which a gold goal will be reached.
/// </summary>
public class IncomeMultiplierManager : SavableCollection, IInitializable, IDisposable, Vollmire.Shell.IIncomeMultiplierView, IIncomeMultipliers
{
    public const string FILE_NAME = "incomeMultiplier.json";
    public const string RewardedMultiplierId = "RewardedMultiplier";
    /// <summary>The share of computed income that is paid, unless the game settings say otherwise.</summary>
    public const float DefaultCoefficientOfReward = 0.75f;

    protected int _summMultiplier = 1;
    protected DateTime _smallestDateTime = DateTime.MinValue;

    private readonly List<IncomeTimer> _incomeTimers = new();
    private readonly GameClock? _clock;
    private readonly IncomeTimer.Factory _factory;
    private readonly MultiplierUpdatedSignal? _multiplierUpdatedSignal;
    private readonly RewardedAdFinishedSignal? _rewardedAdFinishedSignal;
    private readonly float _coefficientOfReward;
    private readonly SpriteConfigAsset? _sprites;
    private readonly MainThreadScheduler? _scheduler;
    private readonly OfferItemsConfig? _offerItems;
    private bool _canRemove;

    public IncomeMultiplierManager(GameClock? clock = null, IncomeTimer.Factory? factory = null,
        MultiplierUpdatedSignal? multiplierUpdatedSignal = null, RewardedAdFinishedSignal? rewardedAdFinishedSignal = null,
        GameConfig? gameConfig = null, SpriteConfigAsset? sprites = null, OfferItemsConfig? offerItems = null,
        MainThreadScheduler? scheduler = null) : base(FILE_NAME)
    {
        _scheduler = scheduler;
        _sprites = sprites;
        _offerItems = offerItems;
        _clock = clock;
        _factory = factory ?? new IncomeTimer.Factory();
        _multiplierUpdatedSignal = multiplierUpdatedSignal;
        _rewardedAdFinishedSignal = rewardedAdFinishedSignal;
        _coefficientOfReward = gameConfig?.offlineAndTimeTravel.coefficientOfReward ?? DefaultCoefficientOfReward;
        Deserialize();
    }

    /// <summary>The sum of the running multipliers; 1 when none runs.</summary>
    public int SummMultiplier => _summMultiplier;

    /// <summary>The earliest end among the running multipliers; the minimum date when none runs.</summary>
    public DateTime SmallestDateTime => _smallestDateTime;

    public IReadOnlyList<IncomeTimer> IncomeTimers => _incomeTimers;

    private DateTime Now => _clock?.Now ?? DateTime.MinValue;

    public void Initialize()
    {
        _rewardedAdFinishedSignal?.Listen(OnRewardedAdFinishedSignal);
        UpdateSummMultiplier();
    }

    public void Dispose() => _rewardedAdFinishedSignal?.Unlisten(OnRewardedAdFinishedSignal);

    /// <summary>
    /// Equal factors extend one another; different factors add up. A matching timer that has already
    /// ended (but is not dropped yet) restarts from now, so the new purchase is not swallowed by it.
    /// </summary>
    public void AddIncomeTimer(OfferItemData row)
    {
        var now = Now;
        var duration = TimeSpan.FromMilliseconds(row.Duration);
        var same = _incomeTimers.Find(t => t.Multiplier == row.Multiplier);
        if (same is not null)
        {
            if (same.EndTime < now) same.ExtendEndTime(now - same.EndTime);
            same.ExtendEndTime(duration);
        }
        else _incomeTimers.Add(_factory.GetTimer(row.Multiplier, now + duration));
        UpdateSummMultiplier();
        SetDirty();
    }

    public void UpdateSummMultiplier()
    {
        var now = Now;
        var sum = 0;
        var earliest = DateTime.MaxValue;
        foreach (var timer in _incomeTimers)
        {
            if (timer.EndTime < now) continue;
            sum += timer.Multiplier;
            if (timer.EndTime < earliest) earliest = timer.EndTime;
        }
        if (_canRemove) DropEnded(now);
        if (sum == 0)
        {
            sum = 1;
            earliest = DateTime.MinValue;
        }
        _summMultiplier = sum;
        _smallestDateTime = earliest;
        _multiplierUpdatedSignal?.Fire();
    }

    /// <summary>Drops the ended timers; from now on every recount does so too.</summary>
    public void RemoveOldTimers()
    {
        _canRemove = true;
        DropEnded(Now);
        SetDirty();
    }

    private void DropEnded(DateTime now)
    {
        for (var i = _incomeTimers.Count - 1; i >= 0; i--)
            if (_incomeTimers[i].EndTime < now) _incomeTimers.RemoveAt(i);
    }

    /// <summary>The badge sprite of the current sum, from the small or the big set.</summary>
    public string GetIcon(bool isSmall) =>
        _sprites?.GetMultiplierIcon(isSmall, GetIconIndex(OfferItems.Items)) ?? "";

    /// <summary>The index of the multiplier icon: the first of the first four offer items whose factor reaches the sum, else 4.</summary>
    public int GetIconIndex(IReadOnlyList<OfferItemData> offerItems)
    {
        for (var i = 0; i < Math.Min(4, offerItems.Count); i++)
            if (offerItems[i].Multiplier >= _summMultiplier) return i;
        return 4;
    }

    /// <summary>
    /// The gold earned over the <paramref name="seconds"/> whole seconds from <paramref name="lastExitTime"/> on,
    /// before the share paid out is applied. Each second is paid once: at the sum of the multipliers still
    /// running in it, or at the base rate where none runs. A timer counts only inside the absence, so a
    /// timer that ended before it adds nothing and one that outlasts it stops at its end.
    /// </summary>
    public InfInt CalculateOfflineEarning(DateTime lastExitTime, InfInt goldPerSecond, long seconds)
    {
        if (seconds <= 0) return InfInt.Zero;
        // The boosted seconds of each timer inside the absence, shortest first.
        var spans = new List<(long Seconds, int Multiplier)>();
        foreach (var timer in _incomeTimers)
        {
            if (timer.Multiplier <= 0 || timer.EndTime <= lastExitTime) continue;
            var boosted = (long)Math.Min((double)seconds, Math.Floor((timer.EndTime - lastExitTime).TotalSeconds));
            if (boosted > 0) spans.Add((boosted, timer.Multiplier));
        }
        spans.Sort((x, y) => x.Seconds.CompareTo(y.Seconds));
        var income = InfInt.Zero;
        long counted = 0;
        var running = 0;
        foreach (var span in spans) running += span.Multiplier;
        foreach (var span in spans)
        {
            var length = span.Seconds - counted;
            if (length > 0) income += goldPerSecond * new InfInt(running) * new InfInt(length);
            counted = span.Seconds;
            running -= span.Multiplier;
        }
        if (seconds > counted) income += goldPerSecond * new InfInt(seconds - counted);
        return income;
    }

    /// <summary>The seconds needed to earn <paramref name="gold"/> from <paramref name="now"/> on with the running multipliers.</summary>
    public InfInt CalculateTimeForNotification(DateTime now, InfInt gold, InfInt goldPerSecond)
    {
        if (goldPerSecond <= InfInt.Zero) return InfInt.Zero;
        var remaining = _incomeTimers.OrderBy(x => x.EndTime).ToList();
        var t = now;
        var total = InfInt.Zero;
        var missing = gold;
        while (remaining.Count > 0)
        {
            var m = remaining.Sum(x => x.Multiplier);
            var rate = goldPerSecond * m;
            rate.Multiply(_coefficientOfReward);
            var length = (long)(remaining[0].EndTime - t).TotalSeconds;
            if (length <= 0 || rate <= InfInt.Zero)
            {
                remaining.RemoveAt(0);
                continue;
            }
            var earned = rate * new InfInt(length);
            if (earned > missing) return total + missing / rate;
            t = t.AddSeconds(length);
            total += new InfInt(length);
            missing -= earned;
            remaining.RemoveAt(0);
        }
        var atBase = missing / goldPerSecond;
        atBase.Divide(_coefficientOfReward);
        return total + atBase;
    }

    private void OnRewardedAdFinishedSignal(AdType adType, bool finished)
    {
        if (adType != AdType.DoubleIncome || !finished) return;
        // The reward is applied a frame later, outside the ad service's report.
        if (_scheduler is not null) _scheduler.NextFrame(StartRewardedMultiplier);
        else StartRewardedMultiplier();
    }

    private OfferItemsConfig OfferItems =>
        _offerItems ?? throw new InvalidOperationException("The income multiplier was made without the offer items sheet");

    /// <summary>The reward of a finished double-income ad: the "RewardedMultiplier" timer starts, or runs longer.</summary>
    public void StartRewardedMultiplier()
    {
        if (OfferItems.GetById(RewardedMultiplierId) is { } row) AddIncomeTimer(row);
    }

    private static readonly SaveShape FileShape = new SaveShape()
        .Array("timers", new SaveShape().Time("endTime").Int("multiplier", optional: true));

    protected override SaveShape Shape => FileShape;

    protected override void OnDeserialize(JsonObject json)
    {
        _incomeTimers.Clear();
        var latest = Now == DateTime.MinValue ? DateTime.MaxValue : Now + LongestStack;
        foreach (var node in json.RequireArray("timers"))
        {
            if (node is not JsonObject record) continue;
            var timer = _factory.GetTimer(record);
            // an end written under a clock set forward would boost the income for years: it ends within the longest stack
            if (timer.EndTime > latest)
            {
                timer = _factory.GetTimer(timer.Multiplier, latest);
                SetDirty();
            }
            _incomeTimers.Add(timer);
        }
    }

    /// <summary>The furthest a boost's end lies ahead: far more than every offer's boost bought together.</summary>
    public static readonly TimeSpan LongestStack = TimeSpan.FromDays(30);

    public override JsonObject Serialize() => new() { ["timers"] = Helper.SerializeList(_incomeTimers) };
}
