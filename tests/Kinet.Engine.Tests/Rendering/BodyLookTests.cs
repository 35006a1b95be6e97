/*
 * Builds detached templates or live objects, steps the headless host by frames or seconds, and
 * compares colours, point counts and poses with values worked out from the elapsed time. The copy
 * tests rely on Object.Instantiate to redirect references inside the template, such as skin bones
 * and animation targets, to the matching parts of the copy. Without that, changing one copy would
 * show on the template or on the other copies.
 */
namespace Kinet.Engine.Tests.Rendering;

/// <summary>Skins, trails, pose animation and jiggle bones: what the character and bullet templates
/// rely on once they are copied into a scene.</summary>
public sealed class BodyLookTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SkinColour_ReachesEveryBoneShape_AndEachCopyKeepsItsOwn()
    {
        var template = GameObject.CreateDetached("Body");
        var arm = Template.Child(template, "Arm");
        var armShape = MeshRenderer.Add(arm, PrimitiveType.Capsule, Vector3.One, Color.White);
        var hat = MeshRenderer.Add(template, PrimitiveType.Cube, Vector3.One, Color.Black);
        var skinGo = Template.Child(template, "body01");
        var skin = skinGo.AddComponent<SkinnedMeshRenderer>();
        // Only shapes listed in Bones take the skin's colour. The hat is left out on purpose and
        // has to stay black in the template and in the copy.
        skin.Bones.Add(armShape);
        skin.Color = new Color(1f, 0.35f, 0f);

        var a = Object.Instantiate(template);
        var b = Object.Instantiate(template);
        var skinA = a.Transform.Find("body01")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        var skinB = b.Transform.Find("body01")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        // Colouring one copy after both exist shows whether they share a bone: the arm of b must
        // keep the template's orange.
        skinA.Color = new Color(0.74f, 0.74f, 0.74f);

        Assert.Equal(new Color(0.74f, 0.74f, 0.74f), a.Transform.Find("Arm")!.GameObject.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(new Color(1f, 0.35f, 0f), b.Transform.Find("Arm")!.GameObject.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(Color.Black, a.GetComponent<MeshRenderer>()!.Color);
        Assert.NotSame(skin, skinA);
        Assert.Equal(new Color(1f, 0.35f, 0f), skinB.Color);
        Assert.Equal(Color.Black, hat.Color);
    }

    [Fact]
    public void SkinColourTween_FadesToTheEndColour()
    {
        var go = new GameObject("Body");
        var shape = MeshRenderer.Add(go, PrimitiveType.Cube, Vector3.One, Color.White);
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.Bones.Add(shape);
        skin.Color = new Color(1f, 0f, 0f);
        skin.TweenColor(new Color(0f, 0f, 1f), 0.2f);

        // Three frames of 1/60 s are 0.05 s of the 0.2 s fade, so the blue must be on its way but
        // not finished. The wide range leaves the exact curve open.
        host.RunFrames(3);
        Assert.InRange(shape.Color.B, 0.05f, 0.95f);
        host.RunSeconds(0.3f);
        Assert.Equal(new Color(0f, 0f, 1f), shape.Color);
    }

    [Fact]
    public void Trail_KeepsOnlyTheLastSeconds_AndClearForgetsTheOldPlace()
    {
        var go = new GameObject("Bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 0.01f;
        // Each step of 0.1 is longer than MinVertexDistance, so every frame adds a point. The 30
        // frames last 0.5 s, twice the trail's Time, so the older half must have expired.
        for (var i = 0; i < 30; i++)
        {
            go.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            host.Frame();
        }

        // 1/60 s frames: points of the last 0.25 s are about 15.
        Assert.InRange(trail.PositionCount, 13, 17);
        // Clearing before the jump leaves only the new place as a point; otherwise the trail would
        // stretch from 2.9 to 50.
        trail.Clear();
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Frame();
        Assert.Equal(1, trail.PositionCount);

        // With emitting off no points are added, and those present outlive their 0.25 s within the
        // 0.3 s run.
        trail.Emitting = false;
        host.RunSeconds(0.3f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void CopiedAnimator_MovesItsOwnCopy_OnItsOwnClock()
    {
        var template = GameObject.CreateDetached("Cannon");
        var model = Template.Child(template, "Root");
        var animator = model.AddComponent<Animator>();
        animator.Tracks.Add(new PoseTrack
        {
            Target = model.Transform,
            FromPosition = Vector3.Zero,
            ToPosition = new Vector3(0f, 0.2f, 0f),
            Period = 1f,
        });

        var copy = Object.Instantiate(template);
        var copiedModel = copy.Transform.Find("Root")!;
        // Half of the 1 s period brings the copy to ToPosition, and the second half takes it back
        // to the start. The template is detached, so its own model does not move.
        host.RunSeconds(0.5f);

        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.InRange(copiedModel.LocalPosition.Y, 0.15f, 0.2001f);
        Assert.NotSame(animator.Tracks[0], copiedModel.GameObject.GetComponent<Animator>()!.Tracks[0]);
        host.RunSeconds(0.5f);
        Assert.InRange(copiedModel.LocalPosition.Y, 0f, 0.05f);
    }

    [Fact]
    public void JiggleBone_LagsBehindAMove_SettlesBack_AndRestoresItsPoseWhenDisabled()
    {
        var body = new GameObject("Barrel");
        var bone = new GameObject("Root");
        bone.Transform.SetParent(body.Transform, worldPositionStays: false);
        var jiggle = bone.AddComponent<JiggleBone>();
        jiggle.Length = 1f;
        // One frame at rest comes first, so that the move below is something the bone can lag
        // behind.
        host.Frame();

        body.Transform.Position = new Vector3(0.5f, 0f, 0f);
        host.Frame();
        var lean = Quat.Angle(Quaternion.Identity, bone.Transform.LocalRotation);
        Assert.True(lean > 1f, $"lean {lean}");
        Assert.True(lean <= jiggle.MaxAngle + 0.01f, $"lean {lean}");

        host.RunSeconds(3f);
        Assert.True(Quat.Angle(Quaternion.Identity, bone.Transform.LocalRotation) < 0.5f);

        // A second move makes the bone lean again, so the exact identity below comes from
        // disabling it and not from having settled.
        body.Transform.Position = Vector3.Zero;
        host.Frame();
        jiggle.Enabled = false;
        Assert.Equal(Quaternion.Identity, bone.Transform.LocalRotation);
    }
}
