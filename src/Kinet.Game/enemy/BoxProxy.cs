namespace Kinet.Game.Enemy;

/// <summary>On a prop: hides it once it has fallen out of the arena.</summary>
public sealed class BoxProxy : Behaviour
{
    public const float HIDE_HEIGH = -1f;

    protected internal override void FixedUpdate()
    {
        if (Transform.Position.Y <= HIDE_HEIGH)
        {
            GameObject.SetActive(false);
        }
    }
}
