namespace Kinet.Game.Player;

/// <summary>Forwards every physics step in which another collider stays inside this object's trigger.</summary>
public sealed class TriggerProxy : Behaviour
{
    public event Action<GameObject>? TriggerStay;

    protected internal override void OnTriggerStay(Collider other) => TriggerStay?.Invoke(other.GameObject);
}
