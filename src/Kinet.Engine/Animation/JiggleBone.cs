namespace Kinet.Engine;

/// <summary>Secondary motion for a bone: the bone's tip lags behind when its parent moves and springs
/// back with a wobble, and an optional idle sway keeps it gently moving. The bone leans toward the
/// simulated tip from its rest pose; disabling the component puts the rest pose back.</summary>
public sealed class JiggleBone : Behaviour
{
    /// <summary>Distance from the bone's origin to the simulated tip along its local up axis.</summary>
    public float Length = 1f;

    /// <summary>Pull of the tip back toward rest (per second squared per metre).</summary>
    public float Stiffness = 120f;

    /// <summary>Fraction of the tip's velocity kept per second (0 stops at once, 1 never settles).</summary>
    public float Damping = 0.08f;

    /// <summary>Largest lean from rest, in degrees.</summary>
    public float MaxAngle = 12f;

    /// <summary>Idle sway of the tip, in metres at the tip (0 for none), and its period in seconds.</summary>
    public float IdleAmplitude;

    public float IdlePeriod = 1.6f;

    private Quaternion restLocal;
    private Vector3 tip;
    private Vector3 velocity;
    private bool started;

    protected internal override void OnEnable()
    {
        restLocal = Transform.LocalRotation;
        started = false;
    }

    protected internal override void OnDisable()
    {
        if (!Transform.IsDestroyed)
        {
            Transform.LocalRotation = restLocal;
        }
    }

    protected internal override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var parentRot = Transform.Parent?.Rotation ?? Quaternion.Identity;
        var restWorld = parentRot * restLocal;
        var origin = Transform.Position;
        var restUp = Vector3.Transform(Vector3.UnitY, restWorld);
        var goal = origin + restUp * Length;
        if (IdleAmplitude > 0f && IdlePeriod > 0f)
        {
            var phase = Time.Now * MathF.Tau / IdlePeriod;
            var side = Vector3.Transform(Vector3.UnitX, restWorld);
            var front = Vector3.Transform(Vector3.UnitZ, restWorld);
            goal += (side * MathF.Sin(phase) + front * (0.5f * MathF.Sin(phase * 2f))) * IdleAmplitude;
        }

        if (!started || dt <= 0f)
        {
            tip = goal;
            velocity = Vector3.Zero;
            started = true;
            Transform.LocalRotation = restLocal;
            return;
        }

        velocity += (goal - tip) * (Stiffness * dt);
        velocity *= MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        tip += velocity * dt;

        // Keep the tip on the bone's sphere so the lean is a pure rotation.
        var dir = tip - origin;
        if (dir.LengthSquared() < 1e-10f)
        {
            dir = restUp;
        }

        dir = Vector3.Normalize(dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(restUp, dir), -1f, 1f)) * Quat.Rad2Deg;
        if (angle > MaxAngle)
        {
            dir = Vector3.Normalize(Vec3.LerpUnclamped(restUp, dir, MaxAngle / angle));
        }

        tip = origin + dir * Length;
        var lean = Quat.FromToRotation(restUp, dir);
        var world = lean * restWorld;
        Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * world);
    }
}
