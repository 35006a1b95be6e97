namespace Kinet.Engine;

/// <summary>Tweens of a transform's pose; each has the transform as its target, so
/// <c>Tween.KillAll(transform)</c> stops them.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration, t);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, t);

    public static Tween TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.Rotation, q => t.Rotation = q, end, duration, t);

    /// <summary>Rotates to world Euler angles in degrees (along the shorter arc).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration) =>
        t.TweenRotate(Quat.Euler(endEuler), duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration, t);

    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        t.TweenLocalRotate(Quat.Euler(endEuler), duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration, t);

    public static Tween TweenScale(this Transform t, float end, float duration) =>
        t.TweenScale(new Vector3(end), duration);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> in random directions,
    /// fading out, and returns it to where it was.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength)
    {
        var home = Vector3.Zero;
        return new Tween(duration, () =>
        {
            home = t.LocalPosition;
            return k => t.LocalPosition = k >= 1f ? home : home + Random.InsideUnitSphere * (strength * (1f - k));
        }, t).SetEase(Ease.Linear);
    }
}
