/*
 * Turns a property of an interface element into a running tween by handing a TweenManager a
 * getter, a setter, an end value and a duration. The plain forms call To with lambdas that capture
 * the element, so a call allocates a closure and its delegates. The Pooled forms call PooledTo or
 * PooledShake, passing the element as an argument to the static delegates kept at the end of the
 * class. SetTarget then ties the tween to its element, except in PooledWorldMove and
 * PooledShakeAnchor: looking up tweens by element misses those two, so a caller who must stop them
 * early needs the returned tweener.
 */
using System.Numerics;
using Vollmire.Engine.Tweens;

namespace Vollmire.Engine.UI;

/// <summary>
/// Tween shortcuts for interface elements. Each tween targets its element, so killing or completing by the
/// element finds it, and a destroyed element stops its tweens silently.
/// </summary>
public static class UITweens
{
    /// <summary>
    /// Held in a field so that colour tweens share one delegate; To takes it as an extra argument
    /// for UIColor, while the float and vector calls pass none.
    /// </summary>
    private static readonly TweenLerp<UIColor> ColorLerp = UIColor.Lerp;

    /// <summary>
    /// Writes Alpha only: BlocksRaycasts and Interactable keep their values, so a group faded to 0
    /// needs them changed separately if it must stop taking the pointer.
    /// </summary>
    public static Tweener<float> Fade(this TweenManager t, CanvasGroup group, float alpha, float duration) =>
        t.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    /// <summary>
    /// Image.Alpha is the A of Image.Color, so this and a Color tween on the same image write the
    /// same value, and the later write in a frame wins.
    /// </summary>
    public static Tweener<float> Fade(this TweenManager t, Image image, float alpha, float duration) =>
        t.To(() => image.Alpha, a => image.Alpha = a, alpha, duration).SetTarget(image);

    public static Tweener<float> Fade(this TweenManager t, Label label, float alpha, float duration) =>
        t.To(() => label.Alpha, a => label.Alpha = a, alpha, duration).SetTarget(label);

    /// <summary>
    /// Replaces the whole colour, A included: to keep the present opacity, pass an end colour with
    /// the image's own alpha.
    /// </summary>
    public static Tweener<UIColor> Color(this TweenManager t, Image image, UIColor color, float duration) =>
        t.To(() => image.Color, c => image.Color = c, color, duration, ColorLerp).SetTarget(image);

    /// <summary>
    /// Where the label's Style supplies a Face, OnDraw takes the base colour from it, and only the
    /// alpha of this tween shows.
    /// </summary>
    public static Tweener<UIColor> Color(this TweenManager t, Label label, UIColor color, float duration) =>
        t.To(() => label.Color, c => label.Color = c, color, duration, ColorLerp).SetTarget(label);

    /// <summary>
    /// The FillAmount setter clamps to 0..1, so with an amount of 1.5 the image is full once the
    /// tweened value reaches 1 and stays so until the end.
    /// </summary>
    public static Tweener<float> Fill(this TweenManager t, Image image, float amount, float duration) =>
        t.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration).SetTarget(image);

    public static Tweener<float> SliderValue(this TweenManager t, Slider slider, float value, float duration) =>
        t.To(() => slider.Value, v => slider.Value = v, value, duration).SetTarget(slider);

    public static Tweener<Vector2> AnchorMove(this TweenManager t, UIElement e, Vector2 position, float duration) =>
        t.To(() => e.AnchoredPosition, p => e.AnchoredPosition = p, position, duration).SetTarget(e);

    /// <summary>
    /// Leaves AnchoredY to others, so it can run beside AnchorMoveY with a different duration; both
    /// have e as target and are killed together by it.
    /// </summary>
    public static Tweener<float> AnchorMoveX(this TweenManager t, UIElement e, float x, float duration) =>
        t.To(() => e.AnchoredX, v => e.AnchoredX = v, x, duration).SetTarget(e);

    public static Tweener<float> AnchorMoveY(this TweenManager t, UIElement e, float y, float duration) =>
        t.To(() => e.AnchoredY, v => e.AnchoredY = v, y, duration).SetTarget(e);

    /// <summary>
    /// One factor for the three axes: 1.2 becomes (1.2, 1.2, 1.2), so an uneven scale ends even.
    /// </summary>
    public static Tweener<Vector3> Scale(this TweenManager t, UIElement e, float scale, float duration) =>
        t.To(() => e.LocalScale, s => e.LocalScale = s, new Vector3(scale, scale, scale), duration).SetTarget(e);

    public static Tweener<Vector3> Scale(this TweenManager t, UIElement e, Vector3 scale, float duration) =>
        t.To(() => e.LocalScale, s => e.LocalScale = s, scale, duration).SetTarget(e);

    /// <summary>
    /// Interpolates plain numbers and does not seek the shorter turn: from 350 to 10 the value runs
    /// down through 180.
    /// </summary>
    public static Tweener<float> Rotate(this TweenManager t, UIElement e, float degrees, float duration) =>
        t.To(() => e.Rotation, r => e.Rotation = r, degrees, duration).SetTarget(e);

    // ---- pooled forms, for pooled sequences (effects played again and again): the same tweens, capturing nothing ----

    public static Tweener<Vector2> PooledAnchorMove(this TweenManager t, UIElement e, Vector2 position, float duration) =>
        t.PooledTo(e, AnchoredPosition, SetAnchoredPosition, position, duration).SetTarget(e);

    /// <summary>Moves <paramref name="e"/> to a canvas point; the tween has no target, as a tween made with <c>To</c> has none.</summary>
    public static Tweener<Vector2> PooledWorldMove(this TweenManager t, UIElement e, Vector2 position, float duration) =>
        t.PooledTo(e, WorldPosition, SetWorldPosition, position, duration);

    public static Tweener<Vector3> PooledScale(this TweenManager t, UIElement e, float scale, float duration) =>
        t.PooledTo(e, LocalScale, SetLocalScale, new Vector3(scale, scale, scale), duration).SetTarget(e);

    public static Tweener<float> PooledRotate(this TweenManager t, UIElement e, float degrees, float duration) =>
        t.PooledTo(e, Rotation, SetRotation, degrees, duration).SetTarget(e);

    /// <summary>
    /// Needs the Slider delegates, as the element reaches them typed only as object.
    /// </summary>
    public static Tweener<float> PooledSliderValue(this TweenManager t, Slider slider, float value, float duration) =>
        t.PooledTo(slider, SliderValueOf, SetSliderValue, value, duration).SetTarget(slider);

    /// <summary>Shakes <paramref name="e"/>'s anchored position; like a shake made with <c>Shake</c>, it has no target.</summary>
    public static ShakeTweener PooledShakeAnchor(this TweenManager t, UIElement e, float duration, float strength, int vibrato,
        float randomness, bool snapping, bool fadeOut) =>
        t.PooledShake(e, AnchoredPosition, SetAnchoredPosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// The static lambdas capture nothing and are created once; the cast back from object means the
    /// element passed to PooledTo must match the delegate's type.
    /// </summary>
    private static readonly Func<object, Vector2> AnchoredPosition = static e => ((UIElement)e).AnchoredPosition;
    /// <summary>
    /// Shared by PooledAnchorMove and PooledShakeAnchor, which therefore overwrite each other's
    /// position if run on one element together.
    /// </summary>
    private static readonly Action<object, Vector2> SetAnchoredPosition = static (e, p) => ((UIElement)e).AnchoredPosition = p;
    private static readonly Func<object, Vector2> WorldPosition = static e => ((UIElement)e).WorldPosition;
    private static readonly Action<object, Vector2> SetWorldPosition = static (e, p) => ((UIElement)e).WorldPosition = p;
    private static readonly Func<object, Vector3> LocalScale = static e => ((UIElement)e).LocalScale;
    private static readonly Action<object, Vector3> SetLocalScale = static (e, s) => ((UIElement)e).LocalScale = s;
    private static readonly Func<object, float> Rotation = static e => ((UIElement)e).Rotation;
    private static readonly Action<object, float> SetRotation = static (e, r) => ((UIElement)e).Rotation = r;
    /// <summary>
    /// Casts to Slider, so any other element passed with this pair throws InvalidCastException.
    /// </summary>
    private static readonly Func<object, float> SliderValueOf = static s => ((Slider)s).Value;
    private static readonly Action<object, float> SetSliderValue = static (s, v) => ((Slider)s).Value = v;
}
