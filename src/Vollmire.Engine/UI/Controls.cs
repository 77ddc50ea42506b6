/*
 * Implements a button, toggle, slider, scroll view and one-line text field that react to pointer
 * events. Handlers that start an action first check whether the widget may react, then change its
 * state. The toggle, slider and text field do this through one setter that drops unchanged values
 * and stores a new one before raising its event, so listeners read the new state. The slider and
 * text field copy that state into their child elements in Update, where the scroll view also
 * advances its glide; the toggle switches its graphic at once, and the button picks its tint while
 * drawing.
 */
using System.Numerics;

namespace Vollmire.Engine.UI;

/// <summary>
/// A clickable image. Press and release tint the drawing (never <see cref="Image.Color"/>, so a colour
/// set by the game stays readable); a click is a release over the button with no drag begun.
/// </summary>
public class Button : Image, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Button(string name = "", Sprite? sprite = null) : base(name, sprite) { }

    public UIEvent OnClick { get; } = new();
    public virtual bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }
    public UIColor PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);
    public UIColor DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractableNow => Interactable && GroupsInteractable && ActiveInHierarchy;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractableNow) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Not guarded by IsInteractableNow, so a button disabled in mid-press still leaves the
        // pressed state.
        IsPressed = false;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        // Checked again here because the button may have been disabled since the press.
        if (!IsInteractableNow) return;
        OnClick.Invoke();
    }

    protected override void OnDisable()
    {
        // A button hidden while held may get no release, and would otherwise still look pressed
        // when shown again.
        IsPressed = false;
        base.OnDisable();
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        // Worked out anew on each draw, so a change in a group above needs no notification. The
        // disabled tint wins over the pressed one.
        DrawTint = !Interactable || !GroupsInteractable ? DisabledTint : IsPressed ? PressedTint : UIColor.White;
        base.OnDraw(ctx);
    }
}

/// <summary>An on/off switch: a background image with a check mark shown while on.</summary>
public class Toggle : Image, IPointerClickHandler
{
    private bool _isOn;

    public Toggle(string name = "", Sprite? background = null) : base(name, background) { }

    /// <summary>Shown while the toggle is on.</summary>
    public UIElement? Graphic { get; set; }
    public bool Interactable { get; set; } = true;
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event but still syncs Graphic, so assigning the current
        // state after attaching a graphic shows or hides it correctly.
        if (_isOn == value) { Graphic?.SetActive(_isOn); return; }
        _isOn = value;
        Graphic?.SetActive(value);
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !GroupsInteractable) return;
        IsOn = !IsOn;
    }
}

/// <summary>A horizontal slider with a track, a fill and a handle; press or drag sets the value.</summary>
public class Slider : UIElement, IPointerDownHandler, IDragHandler
{
    private float _value;

    public Slider(string name = "") : base(name)
    {
        RaycastTarget = true;
        // The three parts ignore raycasts so that the pointer hits the slider itself.
        Track = Add(new Image("Track") { RaycastTarget = false });
        Track.Stretch();
        Fill = Add(new Image("Fill") { RaycastTarget = false, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal });
        Fill.Stretch();
        Handle = Add(new Image("Handle") { RaycastTarget = false });
        Handle.AnchorMin = Handle.AnchorMax = new Vector2(0, 0.5f);
        Handle.SizeDelta = new Vector2(60, 60);
    }

    public Image Track { get; }
    public Image Fill { get; }
    public Image Handle { get; }
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>
    /// An empty or reversed range gives 0 instead of dividing by zero or a negative span. With
    /// limits 10 and 20, a value of 15 gives 0.5.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>
    /// Clamps against the limits in force at the time of the call, so set the limits first: with
    /// the default 0..1, assigning 50 stores 1 even if MaxValue becomes 100 afterwards.
    /// </summary>
    private void Set(float value, bool notify)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        // NaN would pass through Math.Clamp and, being unequal even to itself, would raise the
        // event on each call.
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        // Also keeps a drag silent while it stays within one whole-number step.
        if (value == _value) return;
        _value = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (!Interactable || !GroupsInteractable || !ToLocal(canvasPoint, out var local)) return;
        var r = Rect;
        // The fraction of the width left of the pointer. With r.X = -100, a width of 200 and
        // local.X = 50, t is 0.75; limits 0 and 10 then give 7.5, which WholeNumbers rounds to 8.
        float t = r.Width > 0 ? Math.Clamp((local.X - r.X) / r.Width, 0f, 1f) : 0f;
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    /// <summary>
    /// Runs each frame rather than in Set, so changed limits also move the fill and handle.
    /// </summary>
    protected internal override void Update(float deltaTime)
    {
        float t = NormalizedValue;
        Fill.FillAmount = t;
        Handle.AnchorMin = Handle.AnchorMax = new Vector2(t, 0.5f);
        Handle.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// A vertical scroll view: a clipping viewport over a content element anchored at its top.
/// The mouse wheel and drags scroll it; a released drag glides to a stop.
/// </summary>
public class ScrollView : UIElement, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Glide speed in canvas units per second; positive increases Offset.
    /// </summary>
    private float _velocity;
    private bool _dragging;

    public ScrollView(string name = "") : base(name)
    {
        RaycastTarget = true;
        Viewport = Add(new UIElement("Viewport") { ClipChildren = true, RaycastTarget = true });
        Viewport.Stretch();
        Content = Viewport.Add(new UIElement("Content"));
        // Anchors and pivot at the top edge make AnchoredY 0 the unscrolled position, and a
        // positive AnchoredY moves the content up. The width follows the viewport.
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        Content.Pivot = new Vector2(0.5f, 1);
        Content.SizeDelta = new Vector2(0, 0);
    }

    public UIElement Viewport { get; }
    public UIElement Content { get; }
    public bool Enabled { get; set; } = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;
    /// <summary>
    /// The share of glide speed left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float Deceleration { get; set; } = 0.135f;
    /// <summary>Each frame, the content's height becomes the extent of its active children below its top.</summary>
    public bool FitContentToChildren { get; set; }

    public float ContentHeight => Content.Height;
    public float ViewportHeight => Viewport.Height;
    /// <summary>
    /// Never negative, so content shorter than the viewport stays at offset 0 and the clamp in
    /// Offset gets a valid range.
    /// </summary>
    public float MaxOffset => MathF.Max(0, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled down from its top, 0..<see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => Content.AnchoredY;
        set => Content.AnchoredY = Math.Clamp(value, 0, MaxOffset);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        // Content that fits counts as being at the top, which also avoids 0 / 0. With MaxOffset
        // 400 and Offset 100 the result is 0.75.
        get => MaxOffset <= 0 ? 1f : 1f - Offset / MaxOffset;
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!Enabled) return;
        // Stops a running glide, which would otherwise carry on after the wheel step.
        _velocity = 0;
        Offset -= e.ScrollDelta * WheelStep;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Enabled) return;
        _dragging = true;
        _velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        // A drag that began while the view was disabled stays ignored, even if the view is enabled
        // midway.
        if (!Enabled || !_dragging) return;
        Offset += e.Delta.Y;
        // Turns the movement of one event into a speed by counting it as a sixtieth of a second: 5
        // units become 300 per second.
        _velocity = e.Delta.Y * 60f;
    }

    /// <summary>
    /// Leaves _velocity as the last drag set it, which is what starts the glide in Update.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    private void FitContent()
    {
        float extent = 0;
        float top = Content.Rect.YMax;
        var children = Content.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            // Arranged before its rect is read, so that a size changed by arranging is counted.
            child.ArrangeChildren();
            var r = child.Rect;
            // The child's lower edge in the content's space, with y up. With top 0, position -150,
            // r.Y -50 and scale 2, bottom is -250 and the extent becomes 250.
            float bottom = child.LocalPosition.Y + r.Y * child.LocalScale.Y;
            extent = MathF.Max(extent, top - bottom);
        }
        Content.Height = extent;
    }

    protected internal override void Update(float deltaTime)
    {
        // Must come before the offset is touched, since MaxOffset depends on the content height.
        if (FitContentToChildren) FitContent();
        // Assigning Offset to itself clamps it again, pulling the content back into range after it
        // shrinks or the viewport grows.
        if (_dragging || _velocity == 0) { Offset = Offset; return; }
        Offset += _velocity * deltaTime;
        // Raising to the power of deltaTime makes the decay over a second the same at any frame
        // rate.
        _velocity *= MathF.Pow(Deceleration, deltaTime);
        // Ends the glide once it is too slow or has reached either end.
        if (MathF.Abs(_velocity) < 5f || Offset <= 0 || Offset >= MaxOffset) _velocity = 0;
    }
}

/// <summary>A one-line text field. A click focuses it; typing edits it; Enter or a click elsewhere ends the edit.</summary>
public class TextInput : Image, IPointerClickHandler
{
    private string _text = "";
    private float _blink;
    private bool _caretShown;
    /// <summary>
    /// Text last written to the label, without the caret; null at first, so the first Update writes
    /// it.
    /// </summary>
    private string? _shownText;

    public TextInput(string name = "", Sprite? background = null) : base(name, background)
    {
        TextLabel = Add(new Label("Text") { Alignment = TextAlign.Left, WordWrap = false, RaycastTarget = false });
        TextLabel.Stretch(24, 8, 24, 8);
        Placeholder = Add(new Label("Placeholder") { Alignment = TextAlign.Left, WordWrap = false, Color = new UIColor(1, 1, 1, 0.45f) });
        Placeholder.Stretch(24, 8, 24, 8);
    }

    public Label TextLabel { get; }
    public Label Placeholder { get; }
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; private set; }
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            // Zero or less means no limit. Longer text is cut, not refused.
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            OnValueChanged.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !GroupsInteractable) return;
        // Focus is requested from the canvas; IsFocused itself changes only in BeginEdit and
        // EndEdit.
        GetInParents<UICanvas>()?.Focus(this);
    }

    internal void BeginEdit()
    {
        IsFocused = true;
        _blink = 0;
    }

    internal void EndEdit()
    {
        // Together with clearing the flag before the event, this raises OnEndEdit once per edit,
        // even if a listener causes another call.
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    internal void HandleText(UITextInput input)
    {
        if (!IsFocused) return;
        var t = _text;
        // Backspace applies before typed characters: "abc" with Backspace and "d" in one frame
        // gives "abd", with a single change event.
        if (input.Backspace && t.Length > 0) t = t[..^1];
        if (!string.IsNullOrEmpty(input.Typed))
            foreach (var ch in input.Typed)
                if (!char.IsControl(ch)) t += ch;
        Text = t;
        // Comes after Text is assigned, so that ending the edit reports this frame's typing too.
        // Cancel keeps the text just as Submit does.
        if (input.Submit || input.Cancel) GetInParents<UICanvas>()?.Focus(null);
    }

    protected override void OnDisable()
    {
        // Gives up focus when hidden, so that keyboard text does not keep going to an invisible
        // field.
        if (IsFocused) GetInParents<UICanvas>()?.Focus(null);
        base.OnDisable();
    }

    protected internal override void Update(float deltaTime)
    {
        _blink += deltaTime;
        // Shown for half a second, hidden for the next: at 0.7 s, (int)1.4 is 1, so it is off.
        // BeginEdit resets the timer to show the caret at once.
        bool caret = IsFocused && ((int)(_blink * 2) % 2 == 0);
        // Writes the label only when the caret or text has changed, not every frame.
        if (caret != _caretShown || _shownText != _text)
        {
            _caretShown = caret;
            _shownText = _text;
            TextLabel.Text = caret ? _text + "|" : _text;
        }
        Placeholder.SetActive(_text.Length == 0 && !IsFocused);
    }
}
