namespace Kinet.Game.UI;

/// <summary>Springs its object from a smaller scale to full size whenever it is shown (unscaled time).</summary>
public sealed class PopIn : Behaviour
{
    private Tween? tween;

    public float From { get; set; } = 0.6f;

    public float Duration { get; set; } = 0.45f;

    protected internal override void OnEnable()
    {
        tween?.Kill();
        Transform.LocalScale = new Vector3(From, From, 1f);
        tween = Transform.TweenScale(1f, Duration).SetEase(Ease.OutBack).SetUnscaled();
    }

    protected internal override void OnDisable()
    {
        tween?.Kill();
        tween = null;
        Transform.LocalScale = Vector3.One;
    }
}
