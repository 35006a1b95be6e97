namespace Kinet.Game.Enemy;

/// <summary>Clears the trail on its own object each time the object is shown again, so a reused bullet
/// does not draw a streak from where it was last.</summary>
public sealed class ClearTrail : Behaviour
{
    private TrailRenderer? trail;

    protected internal override void Awake() => trail = GetComponent<TrailRenderer>();

    protected internal override void OnEnable() => trail?.Clear();
}
