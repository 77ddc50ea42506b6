using Vollmire.Core;

namespace Vollmire.Data;

/// <summary>A price in one of the wallet's currencies (the tank run's paid start).</summary>
public sealed class BuyConfig
{
    public ResourceType resourceType = ResourceType.Gasoline;
    public int price = 100;

    public ResourceType ResourceType => resourceType;
    public int Price => price;

    internal void Validate(DataChecker check, string where)
    {
        if (resourceType is not (ResourceType.Gold or ResourceType.Medals or ResourceType.Gasoline))
            check.Error(where + ".resourceType", $"{resourceType} is not a currency the wallet spends (Gold, Medals or Gasoline)");
        check.Positive(price, where + ".price");
    }
}
