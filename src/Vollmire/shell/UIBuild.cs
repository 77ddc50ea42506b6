using System.Numerics;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>
/// Builders for the game's recurring interface pieces (the looks that windows and the HUD are made of):
/// sliced panels, captioned buttons, icons, labels in the game's text styles.
/// </summary>
public sealed class UIBuild
{
    public UIBuild(UIResources resources)
    {
        R = resources;
    }

    public UIResources R { get; }

    public Image Image(UIElement parent, string sprite, string name = "", bool raycast = false)
    {
        var s = R.Sprite(sprite);
        var img = parent.Add(new Image(name.Length > 0 ? name : sprite, s) { RaycastTarget = raycast });
        return img;
    }

    public Image Icon(UIElement parent, string sprite, float x, float y, float size, float anchorX = 0.5f, float anchorY = 0.5f)
    {
        var img = Image(parent, sprite);
        img.Place(anchorX, anchorY, x, y, size, size, 0.5f, 0.5f);
        img.PreserveAspect = true;
        return img;
    }

    public Image Frame(UIElement parent, string sprite, string name = "", float slicedScale = 1f, bool raycast = false)
    {
        var img = Image(parent, sprite, name, raycast);
        img.Type = ImageType.Sliced;
        img.SlicedScale = slicedScale;
        return img;
    }

    /// <summary>A label showing the term <paramref name="key"/> of the localisation tables in the current language.</summary>
    public Label Term(UIElement parent, string key, float size, string style = "WhiteAndOutline", TextAlign align = TextAlign.Center, string name = "")
    {
        var label = Text(parent, "", size, style, align, name);
        Translate(label, key);
        return label;
    }

    /// <summary>Makes <paramref name="label"/> show the term <paramref name="key"/> (formatted with <paramref name="args"/>) in the current language.</summary>
    public static TermBinding Translate(Label label, string key, params object?[] args) => label.Add(new TermBinding(label, key, args));

    /// <summary>A captioned button whose caption is the term <paramref name="key"/>; the button is named after the key's last part.</summary>
    public Button TermButton(UIElement parent, string color, string key, float captionSize = 56, string? icon = null)
    {
        var name = key[(key.LastIndexOf('/') + 1)..];
        var button = Button(new Button(name), parent, color, "", captionSize, icon);
        Translate((Label)button.Find("Caption")!, key);
        return button;
    }

    public Label Text(UIElement parent, string text, float size, string style = "WhiteAndOutline", TextAlign align = TextAlign.Center, string name = "")
    {
        var st = R.Style(style);
        var label = parent.Add(new Label(name.Length > 0 ? name : "Text", text)
        {
            FontSize = size,
            Style = st,
            Color = st.Face ?? UIColor.White,
            Alignment = align,
            AutoSize = true,
            MinFontSize = MathF.Min(size, 20f),
        });
        return label;
    }

    /// <summary>A sliced button with a caption and an optional icon left of it.</summary>
    public T Button<T>(T button, UIElement parent, string color, string caption, float captionSize = 56, string? icon = null) where T : Button
    {
        button.Sprite = R.Sprite($"button_{color}");
        button.Type = ImageType.Sliced;
        parent.Add(button);
        var content = button.Add(new UIElement("Content"));
        content.Stretch(24, 22, 24, 14);
        if (icon is not null)
        {
            var img = Icon(content, icon, 0, 0, 84, 0f, 0.5f);
            img.Pivot = new Vector2(0, 0.5f);
            img.AnchoredPosition = new Vector2(8, 2);
            var label = Text(content, caption, captionSize, "WhiteAndOutline", TextAlign.Center, "Caption");
            label.Stretch(96, 0, 0, 0);
        }
        else
        {
            var label = Text(content, caption, captionSize, "WhiteAndOutline", TextAlign.Center, "Caption");
            label.Stretch();
        }
        return button;
    }

    public Button Button(UIElement parent, string color, string caption, float captionSize = 56, string? icon = null) =>
        Button(new Button(caption), parent, color, caption, captionSize, icon);

    /// <summary>A round button showing one icon.</summary>
    public T IconButton<T>(T button, UIElement parent, string icon, float size, string? round = null) where T : Button
    {
        parent.Add(button);
        if (round is not null)
        {
            button.Sprite = R.Sprite($"round_{round}");
            var img = Icon(button, icon, 0, 4, size * 0.62f);
            img.Name = "Icon";
        }
        else
        {
            button.Sprite = R.Sprite(icon);
            button.PreserveAspect = true;
        }
        button.SizeDelta = new Vector2(size, size);
        return button;
    }

    public Button IconButton(UIElement parent, string icon, float size, string? round = null) =>
        IconButton(new Button(icon), parent, icon, size, round);

    /// <summary>A full-screen dark image that takes every touch below it.</summary>
    public CanvasGroup Backdrop(UIElement parent, float alpha = 0.72f)
    {
        var group = parent.Add(new CanvasGroup("Backdrop"));
        group.Stretch();
        var img = Image(group, "white", "Dim", raycast: true);
        img.Stretch();
        img.Color = new UIColor(0.04f, 0.05f, 0.12f, alpha);
        return group;
    }

    /// <summary>A label with a currency icon before it ("[coin] 1.5K").</summary>
    public (Image Icon, Label Label) Amount(UIElement parent, string icon, string text, float size)
    {
        var row = parent.Add(new HorizontalLayoutGroup("Amount") { Spacing = 10, ChildAlignment = TextAlign.Center });
        var img = Image(row, icon);
        img.SizeDelta = new Vector2(size * 1.25f, size * 1.25f);
        img.PreserveAspect = true;
        var label = Text(row, text, size, "WhiteAndOutline", TextAlign.Left);
        label.AutoSize = false;
        label.WordWrap = false;
        label.SizeDelta = new Vector2(label.PreferredWidth + 8, size * 1.3f);
        return (img, label);
    }
}
