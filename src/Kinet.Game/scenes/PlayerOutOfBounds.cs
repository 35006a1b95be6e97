/*
 * Returns a fallen player to resetPoint when one of its colliders enters this trigger. The handler
 * checks the layer, freezes the rigidbodies, moves the root and player, then releases them. The
 * camera can jump along by the same offset.
 */
using Kinet.Game.Ragdoll;

namespace Kinet.Game.Scenes;

/// <summary>A trigger volume around the stage that puts a fallen fighter back at a reset point.</summary>
public class PlayerOutOfBounds : Behaviour
{
    public GameObject? Kinet_Player;
    public Transform? Kinet_Root;
    public Transform? resetPoint;
    public bool instantCameraUpdate;

    private Camera? cam;
    private bool checkedTrigger;
    private List<Rigidbody> PlayerPhysics = new();
    private Vector3 storedVelocity;

    protected internal override void Start()
    {
        cam = Camera.Main;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The flag turns away further entries while a reset is running.
        if (checkedTrigger || Kinet_Player is null || Kinet_Root is null || resetPoint is null)
        {
            return;
        }

        var controller = Kinet_Player.GetComponent<KinetController>();
        // Colliders on layers other than the one in the player's settings, such as loose boxes,
        // are ignored.
        if (controller is null || other.GameObject.Layer != LayerMask.NameToLayer(controller.Settings.thisPlayerLayer))
        {
            return;
        }

        checkedTrigger = true;
        PlayerPhysics = new List<Rigidbody>(Kinet_Player.GetComponentsInChildren<Rigidbody>());
        foreach (var rb in PlayerPhysics)
        {
            storedVelocity = rb.Velocity;
            // Bodies stay kinematic while the transforms are moved, so physics does not drive them
            // meanwhile.
            rb.IsKinematic = true;
        }

        // Must be read before the root moves, or the camera's old distance is lost.
        var camOffset = cam is null ? Vector3.Zero : cam.Transform.Position - Kinet_Root.Position;
        Kinet_Root.LocalPosition = Vector3.Zero;
        Kinet_Player.Transform.Position = resetPoint.Position;

        foreach (var rb in PlayerPhysics)
        {
            rb.IsKinematic = false;
            rb.Velocity = storedVelocity;
        }

        if (instantCameraUpdate && cam is not null)
        {
            cam.Transform.Position = Kinet_Root.Position + camOffset;
        }

        checkedTrigger = false;
    }
}
