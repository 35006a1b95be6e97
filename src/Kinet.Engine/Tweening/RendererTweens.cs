namespace Kinet.Engine;

/// <summary>Tweens of renderer values. Each targets its renderer, so <see cref="Tween.KillAll"/> on the
/// renderer stops it.</summary>
public static class RendererTweens
{
    public static Tween TweenColor(this SkinnedMeshRenderer renderer, Color end, float duration) =>
        Tween.To(() => renderer.Color, c => renderer.Color = c, end, duration, renderer);

    public static Tween TweenColor(this MeshRenderer renderer, Color end, float duration) =>
        Tween.To(() => renderer.Color, c => renderer.Color = c, end, duration, renderer);
}
