namespace Kinet.Game.Enemy;

/// <summary>On each of the boss's weapons: reports the start of a contact with a body part that counts as hit.</summary>
public sealed class BossCollider : Behaviour
{
    public event Action<GameObject>? playerEnter;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("CanBeGrabbed"))
        {
            playerEnter?.Invoke(collision.GameObject);
        }
    }
}
