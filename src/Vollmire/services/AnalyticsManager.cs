namespace Vollmire.Services;

/// <summary>Names of the analytics events that other parts of the game send by name.</summary>
public sealed class EventNames
{
    public string GetFirstMedal = "GetFirstMedal";
    public string SpendMedal = "SpendMedal";
    public string HandDealDamage = "HandDealDamage";
    public string BarricadesTakeDamgage = "BarricadesTakeDamgage";
}

/// <summary>
/// The one entry point for analytics events and player properties. These are the operations the wallet
/// calls; they record nothing yet. Forwarding to the desktop analytics log, the once-only event list and
/// the property store are the services' to add.
/// </summary>
public class AnalyticsManager
{
    public EventNames Names { get; } = new();

    /// <summary>A once-only event, ignored when it was already sent.</summary>
    public virtual void SendSingleEvent(string eventId)
    {
    }

    /// <summary>Sets (or, with <paramref name="isIncrement"/>, adds to) a player property: an int or a text.</summary>
    public virtual void SetUserProperty(UserPropertyType property, bool isIncrement, object newValue)
    {
    }

    public virtual void SendGotMedals(string amount)
    {
    }

    public virtual void SendSpendMedals(string amount)
    {
    }
}
