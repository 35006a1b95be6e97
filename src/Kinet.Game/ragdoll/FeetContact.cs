/*
 * Tells the owning controller, through PlayerLanded, that a jump is over when this object starts
 * touching the Ground layer.
 */
namespace Kinet.Game.Ragdoll;

/// <summary>Reports a foot touching ground after a jump.</summary>
public class FeetContact : Behaviour
{
    public KinetController? Kinet_Player;

    private int groundLayer = -1;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var owner = Kinet_Player;
        if (owner is null)
        {
            return;
        }

        // The layer is looked up at the first contact with an owner set, then reused.
        if (groundLayer == -1)
        {
            groundLayer = LayerMask.NameToLayer("Ground");
        }

        if (owner.inAir && !owner.isJumping && collision.GameObject.Layer == groundLayer)
        {
            owner.PlayerLanded();
        }
    }
}
