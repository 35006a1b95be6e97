namespace Kinet.Engine;

/// <summary>Tweens of UI values: a graphic's colour, an image's fill and a canvas group's alpha. Each
/// targets its component, so <see cref="Tween.KillAll"/> on the component stops it.</summary>
public static class UiTweens
{
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.Color, c => graphic.Color = c, end, duration, graphic);

    public static Tween TweenFill(this Image image, float end, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, end, duration, image);

    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, end, duration, group);
}
