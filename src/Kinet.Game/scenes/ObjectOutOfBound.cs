namespace Kinet.Game.Scenes;

/// <summary>A trigger volume that puts loose objects that fell off the stage back at a reset point.</summary>
public class ObjectOutOfBound : Behaviour
{
    public Transform? objResetPoint;

    private Rigidbody? rb;

    internal Rigidbody? LastReset => rb;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (objResetPoint is null || other.GameObject.Layer == LayerMask.NameToLayer("Player_1"))
        {
            return;
        }

        var body = other.AttachedRigidbody;
        if (body is null)
        {
            return;
        }

        rb = body;
        body.Transform.Position = objResetPoint.Position;
    }
}
