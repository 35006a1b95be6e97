/*
 * Accumulates mouse motion into yaw and pitch every frame, then moves the camera in the physics
 * step, easing it toward an orbit point or, with rotateCamera off, toward a fixed offset from the
 * target.
 */
namespace Kinet.Game.Scenes;

/// <summary>Orbits the main camera around a followed body, steered by the mouse.</summary>
public class CameraController : Behaviour
{
    public Transform? KinetRoot;
    public float distance = 10f;
    public float smoothness = 0.15f;
    public bool rotateCamera = true;
    public float rotateSpeed = 5f;
    public float minAngle = -45f;
    public float maxAngle = -10f;

    private Camera? cam;
    private float currentX;
    private float currentY;
    private Quaternion rotation;
    private Vector3 dir;
    private Vector3 offset;

    protected internal override void Start()
    {
        PointerLock.Lock();
        cam = Camera.Main;
        if (cam is not null)
        {
            offset = cam.Transform.Position;
        }
    }

    protected internal override void Update()
    {
        currentX += Input.GetAxis("Mouse X") * rotateSpeed;
        currentY += Input.GetAxis("Mouse Y") * rotateSpeed;
        // Pitch is kept negative and negated in FixedUpdate, which holds the camera above the
        // target: at -30 and distance 10 it aims for 5 up and 8.66 back.
        currentY = Math.Clamp(currentY, minAngle, maxAngle);
    }

    protected internal override void FixedUpdate()
    {
        if (cam is null || KinetRoot is null)
        {
            return;
        }

        var ct = cam.Transform;
        var target = KinetRoot.Position;
        if (rotateCamera)
        {
            dir = new Vector3(0f, 0f, -distance);
            rotation = Quat.Euler(-currentY, currentX, 0f);
            // Covers a fixed share of the gap per physics step: at 0.15, a gap of 10 becomes 8.5,
            // then 7.225.
            ct.Position = Vec3.LerpUnclamped(ct.Position, target + Vector3.Transform(dir, rotation), smoothness);
            ct.LookAt(target);
            return;
        }

        var look = Quat.LookRotation(target - ct.Position, Vector3.UnitY);
        ct.Position = Vec3.LerpUnclamped(ct.Position, target + offset, smoothness);
        ct.Rotation = Quat.Slerp(ct.Rotation, look, smoothness);
    }
}
