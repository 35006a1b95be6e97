namespace Kinet.Game.Ragdoll;

/// <summary>Raises <see cref="ColliderStay"/> in every physics step a hand keeps touching a body part that
/// counts as hit.</summary>
public class HandContact : Behaviour
{
    public KinetController? Kinet_Player;

    public event Action<Collision>? ColliderStay;

    protected internal override void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.CompareTag("CanBeGrabbed"))
        {
            ColliderStay?.Invoke(collision);
        }
    }
}
