using System.Collections;
using Kinet.Game.App;
using Kinet.Game.Content;
using Kinet.Game.Ragdoll;

namespace Kinet.Game.Player;

public partial class PlayerItemView
{
    private const float CircleStepTime = 0.1f;
    private const float TriangleJumpForce = 36f;
    private const float TriangleAirTime = 1f;
    private const float TriangleBurstTime = 0.35f;
    private const float ThrustSpeed = 30f;
    private const float ThrustTime = 0.5f;
    private const float ThrustEffectAhead = 1.7f;

    // Skill volumes blast bodies away this many times harder than a knock-back's base.
    private const float SkillPushFactor = 2.5f;

    /// <summary>Starts a skill in the dash slot, stopping a running dash step or skill without its ending.</summary>
    public void UseSkill(DrawType drawType)
    {
        if (drawType == DrawType.None || State is RoleState.None or RoleState.Die)
        {
            return;
        }

        StopCoMove();
        CoMove = drawType switch
        {
            DrawType.TriangleDown => CoDelegator.RunRoutine(SkillTriangleDown()),
            DrawType.Triangle => CoDelegator.RunRoutine(SkillTriangle()),
            DrawType.Circle => CoDelegator.RunRoutine(CoSkillCircle()),
            _ => null,
        };
    }

    /// <summary>A full turn in four quarter steps with both arms out.</summary>
    public IEnumerator CoSkillCircle()
    {
        if (BodyTR is null || controller is null)
        {
            yield break;
        }

        ParticleMgr.Instance.CreateParticle(ParticleType.Fx_skill_2, BodyTR.Position);
        State = RoleState.DrawMove;
        Vector3[] directions = [BodyTR.Right, -BodyTR.Forward, -BodyTR.Right, BodyTR.Forward];
        skillProxy?.ShowSkill(2);
        controller.PunchNotDown(PunchType.Right, true);
        controller.PunchNotDown(PunchType.Left, true);
        foreach (var direction in directions)
        {
            controller.Rotate(direction);
            yield return new WaitForSeconds(CircleStepTime);
        }

        controller.PunchDown(PunchType.Right);
        controller.PunchDown(PunchType.Left);
        ClearSkill();
    }

    /// <summary>A jump, then a burst around the body.</summary>
    public IEnumerator SkillTriangle()
    {
        if (BodyTR is null || controller is null)
        {
            yield break;
        }

        State = RoleState.DrawMove;
        controller.Jump(TriangleJumpForce);
        yield return new WaitForSeconds(TriangleAirTime);
        skillProxy?.ShowSkill(0);
        ParticleMgr.Instance.CreateParticle(ParticleType.Fx_skill_0, BodyTR.Position);
        yield return new WaitForSeconds(TriangleBurstTime);
        ClearSkill();
    }

    /// <summary>The right fist driven forward for half a second.</summary>
    public IEnumerator SkillTriangleDown()
    {
        if (BodyTR is null || controller is null)
        {
            yield break;
        }

        var fx = ParticleMgr.Instance.CreateParticle(ParticleType.Fx_skill_1, BodyTR.Position + ThrustEffectAhead * BodyTR.Forward);
        if (fx is not null)
        {
            fx.Transform.Rotation = BodyTR.Rotation;
        }

        State = RoleState.DrawMove;
        controller.PunchNotDown(PunchType.Right, true);

        // Flattened but not normalised again: a tilted body thrusts a little slower.
        var d = Vector3.Normalize(BodyTR.Forward);
        d.Y = 0f;
        skillProxy?.ShowSkill(1);
        var elapsed = 0f;
        while (elapsed < ThrustTime)
        {
            elapsed += Time.DeltaTime;
            if (controller.RightHand is { } hand)
            {
                hand.Velocity = d * ThrustSpeed;
            }

            yield return null;
        }

        controller.PunchDown(PunchType.Right);
        ClearSkill();
    }

    /// <summary>The common end of every skill.</summary>
    public void ClearSkill()
    {
        skillProxy?.HideBoxEffect();
        skillProxy?.HideSkill();
        controller?.Move(0, Vector3.Zero, defaultSpeed);
        BackToMove();
        CoMove = null;
    }

    /// <summary>A body inside the active skill volume is blasted away from the hero, every physics step.</summary>
    public void OnTriggerStaty(GameObject obj)
    {
        var rb = obj.GetComponent<Rigidbody>();
        if (rb is null || BodyTR is null || rb.GameObject.Layer == LayerMask.NameToLayer(PLAYER_LAYER))
        {
            return;
        }

        var away = rb.Position - BodyTR.Position;
        if (away.LengthSquared() < 1e-12f)
        {
            return;
        }

        rb.AddForce(Vector3.Normalize(away) * (defaultForce * SkillPushFactor), ForceMode.Impulse);
    }
}
