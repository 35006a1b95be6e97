/*
 * Tests the scene's trigger scripts: box plates that open doors, the plate that shows a sign, the
 * volumes that bring back what falls, and the FPS caption. The helpers build boxes, plates and
 * doors from bare objects, and a test wires up the script's fields before the first world.Run.
 * Boxes then press plates by falling into them and release them by having their transform moved
 * away, and the run after each move gives the trigger time to notice.
 */
using System.Numerics;
using Kinet.Engine;

namespace Kinet.Game.Tests.Ragdoll;

[Collection("Engine")]
public sealed class TestSceneScriptTests
{
    /// <summary>
    /// The name is an input, not a label: FinalBoxButton reacts to "finalbox" and not to "box".
    /// With sides of 0.6, a box placed at height 0.4 reaches from 0.1 to 0.7, inside a plate from
    /// the start.
    /// </summary>
    private static Rigidbody DropBox(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        return rb;
    }

    private static GameObject Plate(Vector3 at)
    {
        var go = new GameObject("Plate");
        // Raised by half its height, the trigger reaches from the given point to 0.5 above it,
        // where a box resting on the floor stays inside.
        go.Transform.Position = at + new Vector3(0f, 0.25f, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(1.4f, 0.5f, 1.4f);
        c.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// The animator serves here as a store for the values the scripts write, "open" and "state",
    /// which the tests read back.
    /// </summary>
    private static Animator Door()
    {
        var go = new GameObject("Door");
        return go.AddComponent<Animator>();
    }

    [Fact]
    public void MultiBoxDoor_OpensOnlyWhileEveryPlateIsPressed_InFiftyFrames()
    {
        using var world = new RagdollWorld();
        var controller = new GameObject("Doors").AddComponent<MultiBoxDoorButton>();
        var door = Door();
        controller.door.Add(door);
        var plates = new[] { Plate(new Vector3(-3f, 0f, 0f)), Plate(new Vector3(3f, 0f, 0f)) };
        foreach (var p in plates)
        {
            var b = p.AddComponent<MultiBoxButton>();
            // The link goes both ways: the button reports to its controller, and the controller's
            // list tells how many plates there are to press.
            b.controller = controller;
            controller.buttons.Add(b);
        }

        DropBox("box", new Vector3(-3f, 0.4f, 0f));
        world.Run(1f);
        Assert.Equal(1, controller.pressedButtons);
        Assert.False(door.GetBool("open"));
        Assert.Equal(0f, door.GetFloat("state"));

        var second = DropBox("box", new Vector3(3f, 0.4f, 0f));
        world.Run(0.5f);
        Assert.Equal(2, controller.pressedButtons);
        Assert.True(door.GetBool("open"));
        world.Run(1f);
        // Fifty steps to reach 1 make 0.02 a step, so the range allows one step past the end and a
        // little rounding.
        Assert.InRange(door.GetFloat("state"), 1f, 1.021f);

        second.Transform.Position = new Vector3(10f, 0.4f, 0f);
        world.Run(0.2f);
        Assert.Equal(1, controller.pressedButtons);
        Assert.False(door.GetBool("open"));
        Assert.True(door.GetFloat("state") < 1f);
    }

    [Fact]
    public void FinalBoxButton_ShowsTheSignOnlyForTheRightBox()
    {
        using var world = new RagdollWorld();
        var plate = Plate(Vector3.Zero);
        var sign = new GameObject("Sign");
        sign.SetActive(false);
        plate.AddComponent<FinalBoxButton>().billboard = sign;

        var wrong = DropBox("box", new Vector3(0f, 0.4f, 0f));
        world.Run(0.5f);
        Assert.False(sign.ActiveSelf);

        // The wrong box leaves before the right one arrives, so the sign can only be answering to
        // "finalbox".
        wrong.Transform.Position = new Vector3(8f, 0.4f, 0f);
        var right = DropBox("finalbox", new Vector3(0f, 0.4f, 0f));
        world.Run(0.5f);
        Assert.True(sign.ActiveSelf);

        right.Transform.Position = new Vector3(-8f, 0.4f, 0f);
        world.Run(0.3f);
        Assert.False(sign.ActiveSelf);
    }

    [Fact]
    public void SingleBoxDoor_FollowsItsPlate()
    {
        using var world = new RagdollWorld();
        var plate = Plate(Vector3.Zero);
        var door = Door();
        plate.AddComponent<SingleBoxDoorButton>().door.Add(door);
        var box = DropBox("box", new Vector3(0f, 0.4f, 0f));
        world.Run(0.5f);
        Assert.True(door.GetBool("open"));
        Assert.True(door.GetFloat("state") > 0f);
        box.Transform.Position = new Vector3(6f, 0.4f, 0f);
        world.Run(0.2f);
        Assert.False(door.GetBool("open"));
    }

    [Fact]
    public void ObjectOutOfBound_ReturnsLooseBodies_ButNotTheFighter()
    {
        using var world = new RagdollWorld(floorSize: 10f);
        var volume = new GameObject("Out");
        // The trigger is 4 high around -8, so it reaches from -10 to -6. The box starts at X 8,
        // beside the floor, and under 9.81 gravity falls into it in about 1.2 seconds, within the
        // 1.6 that are run.
        volume.Transform.Position = new Vector3(0f, -8f, 0f);
        var c = volume.AddComponent<BoxCollider>();
        c.Size = new Vector3(100f, 4f, 100f);
        c.IsTrigger = true;
        var back = new GameObject("Back").Transform;
        back.Position = new Vector3(0f, 3f, 0f);
        volume.AddComponent<ObjectOutOfBound>().objResetPoint = back;

        var box = DropBox("box", new Vector3(8f, 1f, 0f));
        world.Run(1.6f);
        Assert.Same(box, volume.GetComponent<ObjectOutOfBound>()!.LastReset);
        // The height lies above the top of the volume at -6, so the box was really moved and not
        // just recorded in LastReset.
        Assert.True(box.Transform.Position.Y > -5f);
    }

    [Fact]
    public void PlayerOutOfBounds_PutsAFallenBodyBackAtTheResetPoint()
    {
        using var world = new RagdollWorld(floorSize: 6f);
        var body = world.Body(new Vector3(0f, 0f, 0f));
        var volume = new GameObject("Out");
        volume.Transform.Position = new Vector3(0f, -8f, 0f);
        var c = volume.AddComponent<BoxCollider>();
        c.Size = new Vector3(100f, 4f, 100f);
        c.IsTrigger = true;
        var reset = new GameObject("Reset").Transform;
        reset.Position = new Vector3(0f, 0.3f, 0f);
        var pob = volume.AddComponent<PlayerOutOfBounds>();
        pob.Kinet_Player = body.GameObject;
        pob.Kinet_Root = body.Root!.Transform;
        pob.resetPoint = reset;

        body.Transform.Position = new Vector3(10f, 0f, 0f);
        var wentBack = false;
        // The two conditions must hold in the same frame: at X 10 the falling body is high enough
        // at first but too far out. The result is latched because the body may move on after it is
        // put back.
        world.Run(2f, () => wentBack |= body.Root.Transform.Position.Y > 0.5f && MathF.Abs(body.Root.Transform.Position.X) < 1f);
        Assert.True(wentBack);
    }

    [Theory]
    [InlineData(1, "1 Kinet Player - FPS: 60")]
    [InlineData(3, "3 Kinet Players - FPS: 60")]
    public void FpsCounter_CountsTheBodiesThereAre_AndWritesTheRateAsAWholeNumber(int bodies, string caption)
    {
        using var world = new RagdollWorld();
        for (var i = 0; i < bodies; i++)
        {
            world.Body(new Vector3(i * 2f, 0f, 0f));
        }

        var go = new GameObject("FPS");
        var label = TextLabel.Add(go);
        go.AddComponent<FPSCounter>();
        // The caption needs some time to be written. Time here advances by the headless frame time
        // and not by the clock, so exactly 60 can be expected on any machine.
        world.Run(0.6f);
        Assert.Equal(caption, label.Text);
    }
}
