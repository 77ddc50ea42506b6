using Vollmire.Engine.UI;

namespace Vollmire.Economy;

/// <summary>One sector of the wheel: the prize's icon and its amount, turned to its place around the wheel.</summary>
public sealed class WheelSector : UIElement
{
    internal Image _icon = null!;
    internal Label _countText = null!;
    private WheelItemType _itemType;
    private int _count;

    public WheelSector(string name) : base(name) { }

    public WheelItemType ItemType
    {
        get => _itemType;
        set => _itemType = value;
    }

    public int Count => _count;

    /// <summary>The amount as the sector shows it.</summary>
    public string Text => _countText.Text;

    public void Init(Sprite? icon, int count, string text)
    {
        _icon.Sprite = icon;
        _count = count;
        _countText.Text = text;
    }
}
