namespace Kinet.Game.Enemy;

/// <summary>Forwards the start of each contact of its object to whoever listens (a bullet's view, which
/// is a plain object and gets no engine callbacks).</summary>
public sealed class ColliderCheck : Behaviour
{
    public event Action<Collision>? colliderEvent;

    protected internal override void OnCollisionEnter(Collision collision) => colliderEvent?.Invoke(collision);
}
