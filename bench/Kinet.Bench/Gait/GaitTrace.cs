using System.Globalization;
using System.Numerics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Gait;

/// <summary>
/// One stop, traced every physics step: where the pelvis, the feet and the centre of mass are along the
/// heading (relative to the pelvis at the stop), the pelvis's speed along it, the hip, knee and ankle
/// pitch of both legs (degrees, measured and targeted) and which walking flags are set.
/// </summary>
internal static class GaitTrace
{
    private const float FrameTime = 1f / 60f;

    public static int Run(float walkSeconds, float watchSeconds)
    {
        using var host = EngineHost.CreateHeadless(FrameTime);
        var stage = new GaitStage(host, drawn: false);
        var body = stage.Body;
        body.Rotate(stage.Heading);
        for (var i = 0; i < 90; i++)
        {
            stage.Frame();
        }

        stage.Walking = true;
        var step = 0;
        var origin = 0f;
        var tracing = false;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("t_s pelvis v rfoot lfoot com | hipR kneeR ankR (tgt hipR kneeR) | hipL kneeL ankL (tgt hipL kneeL) | flags");
        stage.Traced = () =>
        {
            step++;
            if (!tracing)
            {
                return;
            }

            float Along(Vector3 p) => Vector3.Dot(p, stage.Heading) - origin;
            var pelvis = Along(body.Root!.Transform.Position);
            var v = Vector3.Dot(body.PartBody(KinetController.RootIndex).Velocity, stage.Heading);
            var flags = (body.WalkForward ? "F" : "-") + (body.WalkBackward ? "B" : "-") + (body.StepRight ? "R" : "-") + (body.StepLeft ? "L" : "-");
            Console.WriteLine(string.Format(inv,
                "{0,5:0.00} {1,6:0.000} {2,6:0.00} {3,6:0.000} {4,6:0.000} {5,6:0.000} | {6,6:0.0} {7,6:0.0} {8,6:0.0} ({9,6:0.0} {10,6:0.0}) | {11,6:0.0} {12,6:0.0} {13,6:0.0} ({14,6:0.0} {15,6:0.0}) | {16}",
                step * Time.FixedDeltaTime, pelvis, v,
                Along(body.RightFoot!.Transform.Position), Along(body.LeftFoot!.Transform.Position), Along(body.COMP!.Position),
                Pitch(body, KinetController.UpperRightLegIndex), Pitch(body, KinetController.LowerRightLegIndex), Pitch(body, KinetController.RightFootIndex),
                TargetPitch(body, KinetController.UpperRightLegIndex), TargetPitch(body, KinetController.LowerRightLegIndex),
                Pitch(body, KinetController.UpperLeftLegIndex), Pitch(body, KinetController.LowerLeftLegIndex), Pitch(body, KinetController.LeftFootIndex),
                TargetPitch(body, KinetController.UpperLeftLegIndex), TargetPitch(body, KinetController.LowerLeftLegIndex),
                flags));
        };

        var walkFrames = (int)MathF.Round(walkSeconds / FrameTime);
        for (var i = 0; i < walkFrames; i++)
        {
            if (i == walkFrames - 30)
            {
                // The last half second of the walk, measured from where the pelvis was then.
                origin = Vector3.Dot(body.Root!.Transform.Position, stage.Heading);
                step = 0;
                tracing = true;
            }

            stage.Frame();
        }

        stage.Walking = false;
        stage.Stopping = true;
        origin = Vector3.Dot(body.Root!.Transform.Position, stage.Heading);
        step = 0;
        tracing = true;
        Console.WriteLine("-- stop");
        for (var i = 0; i < (int)MathF.Round(watchSeconds / FrameTime); i++)
        {
            stage.Frame();
        }

        return 0;
    }

    // Pitch of a part relative to its joint's parent (about the parent's x axis), degrees; forward swing negative.
    private static float Pitch(KinetController body, int part)
    {
        var joint = body.PartJoint(part);
        var child = body.Parts[part].Transform.Rotation;
        var parent = joint.ConnectedBody is { } p ? p.Transform.Rotation : Quaternion.Identity;
        var rel = Quaternion.Normalize(Quaternion.Conjugate(parent) * child);
        return 2f * MathF.Atan2(rel.X, rel.W) * Quat.Rad2Deg;
    }

    private static float TargetPitch(KinetController body, int part)
    {
        var q = body.PartJoint(part).TargetRotation;
        var n = q.Length();
        return n > 0f ? 2f * MathF.Atan2(q.X / n, q.W / n) * Quat.Rad2Deg : 0f;
    }
}
