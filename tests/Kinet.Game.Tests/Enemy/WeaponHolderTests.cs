/*
 * Checks how weapon models are shown, dropped and cut from a hand, how contacts are passed on, and
 * how fallen objects hide. Most tests assemble a detached tree with Model, Child and Holder, copy
 * it into the scene with Spawn, and then work on the copy, because the template itself never
 * enters the scene. They call ColliderProxy, WeaponProxy or BossWeaponProxy directly, step the
 * host, and read the result off the transforms, joints and boxes. The engine host and EnemyMgr's
 * WeaponRoot are shared state, so both must be in place before a test body starts.
 */
namespace Kinet.Game.Tests.Enemy;

/// <summary>The weapon holder, its models, the boss weapon forwarders and the prop guard, in small
/// hand-built scenes.</summary>
[Collection("Engine")]
public sealed class WeaponHolderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when the constructor
    /// creates its first object. xUnit makes a new instance for each test case, which gives each
    /// case its own host and scene.
    /// </summary>
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public WeaponHolderTests()
    {
        // Dropped models are parented under this root. EnemyMgr is reached through a static
        // instance, so the root is set anew for each case; otherwise it would still point into the
        // scene of an earlier host.
        EnemyMgr.Instance.WeaponRoot = new GameObject("WeaponRoot").Transform;
    }

    /// <summary>
    /// Runs after each case, also after a failed one, so the next host does not start beside this
    /// one.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Fact]
    public void GunModel_MuzzlesAreTheDirectChildrenNamedBulletPos_InChildOrder()
    {
        // The gun gets four descendants: two that should count as muzzles, one direct child with
        // another name, and one BulletPos a level too deep.
        var gun = Model(null, "Gun", EnemyWeaponType.Gun, reach: false);
        var a = Child(gun.Transform, "BulletPos");
        Child(gun.Transform, "Barrel");
        Child(gun.Transform, "BulletPos_Left");
        // Sits under the first muzzle, not under the gun. A search through the whole tree would
        // return it as a third muzzle.
        Child(a, "BulletPos");
        var copy = Spawn(gun);

        var muzzles = copy.GetComponent<ColliderSize>()!.GetBulletPos();

        // BulletPos_Left counts too, so the name need not match exactly, while Barrel and the
        // nested BulletPos are left out.
        Assert.Equal(new[] { "BulletPos", "BulletPos_Left" }, muzzles.Select(m => m.Name));
        // The parent must be the copy, which shows that the muzzles come from the spawned gun and
        // not from its template.
        Assert.All(muzzles, m => Assert.Same(copy.Transform, m.Parent));
    }

    [Fact]
    public void SetWeapon_ShowsOnlyThatModel_SizesTheHolderBox_AndSwitchesTheModelsOwnBoxOff()
    {
        // The bat's holder box values differ from the 0.1 x 0.5 x 0.1 box that Model puts on the
        // model itself, so the later size check can tell which of the two was used.
        var (holder, _) = Holder(anchored: true, models: h =>
        {
            Model(h, "Bat", EnemyWeaponType.BaseBall, reach: true, center: new Vector3(0, 0.4f, 0), size: new Vector3(0.1f, 0.8f, 0.1f));
            Child(Model(h, "Gun", EnemyWeaponType.Gun, reach: false).Transform, "BulletPos");
        });
        var bat = holder.Transform.Find("Bat")!.GameObject;
        var gun = holder.Transform.Find("Gun")!.GameObject;
        var proxy = holder.GetComponent<ColliderProxy>()!;
        // Both models were built active, so waking the holder must have hidden them before a
        // weapon is chosen.
        Assert.False(bat.ActiveSelf);
        Assert.False(gun.ActiveSelf);

        proxy.SetWeapon(EnemyWeaponType.Gun);
        Assert.True(gun.ActiveSelf);
        Assert.False(bat.ActiveSelf);
        // isCollider follows the shown model's reach flag: false for the gun here, true for the
        // bat below.
        Assert.False(proxy.isCollider);
        Assert.Equal(new[] { gun.Transform.Find("BulletPos") }, proxy.GetCurWeaponTR());

        proxy.SetWeapon(EnemyWeaponType.BaseBall);
        Assert.True(bat.ActiveSelf);
        Assert.False(gun.ActiveSelf);
        Assert.True(proxy.isCollider);
        var box = holder.GetComponent<BoxCollider>()!;
        // Centre and size come from the bat's ColliderSize, not from its own BoxCollider, which is
        // switched off so that the holder's box alone stands for the weapon.
        Assert.Equal(new Vector3(0, 0.4f, 0), box.Center);
        Assert.Equal(new Vector3(0.1f, 0.8f, 0.1f), box.Size);
        Assert.False(bat.GetComponent<BoxCollider>()!.Enabled);
        // The bat has no muzzle children, so the result is an empty list and not the gun's muzzle
        // left over from the previous weapon.
        Assert.Empty(proxy.GetCurWeaponTR());
    }

    [Fact]
    public void SetWeapon_WithNoMatchingModel_ShowsNothing_ForwardsNothing_AndBreakOnlyTurnsTheBoxOff()
    {
        // The holder has just a bat, so asking for a crossbow finds no model to show.
        var (holder, _) = Holder(anchored: true, models: h => Model(h, "Bat", EnemyWeaponType.BaseBall, reach: true));
        var bat = holder.Transform.Find("Bat")!.GameObject;
        var proxy = holder.GetComponent<ColliderProxy>()!;

        proxy.SetWeapon(EnemyWeaponType.CrossBow);
        // With no current model there is nothing to drop: Break must not throw, and the bat must
        // stay under the holder with the weapon root empty.
        proxy.Break();

        Assert.False(bat.ActiveSelf);
        Assert.False(proxy.isCollider);
        Assert.Empty(proxy.GetCurWeaponTR());
        Assert.False(holder.GetComponent<BoxCollider>()!.Enabled);
        Assert.Same(holder.Transform, bat.Transform.Parent);
        Assert.Equal(0, EnemyMgr.Instance.WeaponRoot!.ChildCount);
    }

    [Fact]
    public void JointBreaking_TellsTheEnemyFirst_ThenDropsTheModelLoose_AndALaterDeathDropsNothingMore()
    {
        // A break force of 1 is low enough for the joint to give way in the short run below
        // without any push from the test. The scale of 2 is there to show that dropping resets it.
        var (holder, hand) = Holder(anchored: true, breakForce: 1f, models: h =>
            Model(h, "Bat", EnemyWeaponType.BaseBall, reach: true).Transform.LocalScale = new Vector3(2f, 2f, 2f));
        var bat = holder.Transform.Find("Bat")!.GameObject;
        var proxy = holder.GetComponent<ColliderProxy>()!;
        proxy.SetWeapon(EnemyWeaponType.BaseBall);
        var order = new List<string>();
        // The handler notes where the bat hangs at the moment it is called, which fixes the order:
        // listeners hear of the break while the holder still has the model.
        proxy.BreakWeapon += () => order.Add(bat.Transform.Parent == holder.Transform ? "told while held" : "told after drop");

        host.RunSeconds(0.1f);

        Assert.Equal(new[] { "told while held" }, order);
        Assert.True(proxy.isBreak);
        var root = EnemyMgr.Instance.WeaponRoot!;
        Assert.Same(root, bat.Transform.Parent);
        // The model went in at scale 2, so a scale of one shows that the drop sets it instead of
        // keeping the old value.
        Assert.Equal(Vector3.One, bat.Transform.LocalScale);
        Assert.Equal("DropWeapon", LayerMask.LayerToName(bat.Layer));
        // Model adds no Rigidbody, so the drop has to add one for the bat to fall by itself. The
        // bat's own box comes back on as the holder's goes off.
        Assert.NotNull(bat.GetComponent<Rigidbody>());
        Assert.True(bat.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(holder.GetComponent<BoxCollider>()!.Enabled);
        // Read after the drop, so the fall measured below is that of the loose bat alone.
        var y = bat.Transform.Position.Y;
        host.RunSeconds(0.5f);
        Assert.True(bat.Transform.Position.Y < y - 0.3f, "a dropped weapon falls on its own");

        // The weapon is already gone, so neither a death nor a second Break may drop anything
        // again: the root keeps its one child.
        proxy.EnmeyDeath();
        proxy.Break();
        host.Frame();
        Assert.Equal(1, root.ChildCount);
        Assert.Null(holder.GetComponent<FixedJoint>());
        // Losing the weapon and the joint must leave the hand itself alive.
        Assert.True(Object.IsAlive(hand));
    }

    [Fact]
    public void EnemyDeath_DropsTheWeapon_AndCutsTheHolderFromTheHand()
    {
        var (holder, _) = Holder(anchored: true, models: h => Model(h, "Bat", EnemyWeaponType.BaseBall, reach: true));
        var bat = holder.Transform.Find("Bat")!.GameObject;
        var proxy = holder.GetComponent<ColliderProxy>()!;
        proxy.SetWeapon(EnemyWeaponType.BaseBall);
        var told = 0;
        // Counts break notices, to tell a drop on death from a drop by a broken joint.
        proxy.BreakWeapon += () => told++;

        proxy.EnmeyDeath();
        host.Frame();

        Assert.Same(EnemyMgr.Instance.WeaponRoot, bat.Transform.Parent);
        Assert.Null(holder.GetComponent<FixedJoint>());
        // A death drops the weapon without raising BreakWeapon; in the joint test above the same
        // event is raised once.
        Assert.Equal(0, told);
    }

    [Fact]
    public void ReleaseWeapon_RemovesTheHoldersJoint_AndIsHarmlessWithoutOne()
    {
        var (holder, _) = Holder(anchored: true);
        var owner = new GameObject("Enemy").AddComponent<WeaponProxy>();
        // WeaponProxy reaches the joint through this reference, so it has to be set before
        // ReleaseWeapon can find anything to remove.
        owner.colliderProxy = holder.GetComponent<ColliderProxy>();

        owner.ReleaseWeapon();
        host.Frame();
        // The joint is gone by now, and the next owner has no colliderProxy assigned. Neither call
        // may throw; an exception would fail the test without an assertion.
        owner.ReleaseWeapon();
        new GameObject("Other").AddComponent<WeaponProxy>().ReleaseWeapon();

        Assert.Null(holder.GetComponent<FixedJoint>());
    }

    [Fact]
    public void ModelNotJoinedToTheHand_RemovesTheHoldersJointWhenItFirstShows()
    {
        var (holder, _) = Holder(anchored: true, models: h => Model(h, "Shield", EnemyWeaponType.Shield, reach: false, connect: false));
        host.Frame();
        // A frame has passed with the shield still hidden, so it is showing the model that removes
        // the joint, not its mere presence under the holder.
        Assert.NotNull(holder.GetComponent<FixedJoint>());

        holder.GetComponent<ColliderProxy>()!.SetWeapon(EnemyWeaponType.Shield);
        host.Frame();

        Assert.Null(holder.GetComponent<FixedJoint>());
    }

    /// <summary>
    /// The first case meets both conditions and is forwarded. The second changes just the tag and
    /// the third just the weapon's reach, so each condition is shown to block forwarding by itself.
    /// </summary>
    [Theory]
    [InlineData(EnemyWeaponType.BaseBall, "CanBeGrabbed", true)]
    [InlineData(EnemyWeaponType.BaseBall, "Untagged", false)]
    [InlineData(EnemyWeaponType.Shield, "CanBeGrabbed", false)]
    public void HolderContacts_AreForwarded_OnlyForAWeaponThatCanReach_AndOnlyForBodyParts(EnemyWeaponType weapon, string tag, bool forwarded)
    {
        var target = new GameObject("Target") { Tag = tag };
        // A box 1 high centred at -0.5 has its top at y = 0.
        target.Transform.Position = new Vector3(0, -0.5f, 0);
        target.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var (holder, _) = Holder(anchored: false, models: h =>
        {
            Model(h, "Bat", EnemyWeaponType.BaseBall, reach: true);
            Model(h, "Shield", EnemyWeaponType.Shield, reach: false);
        });
        // The holder's box is 0.2 high, so its underside starts at 0.2 above the target and it
        // comes to rest with its centre near 0.1.
        holder.Transform.Position = new Vector3(0, 0.3f, 0);
        var proxy = holder.GetComponent<ColliderProxy>()!;
        proxy.SetWeapon(weapon);
        var stays = 0;
        proxy.ColliderStay += _ => stays++;

        host.RunSeconds(1f);

        // Proves that contact took place, without which a count of zero in the blocked cases would
        // mean nothing.
        Assert.True(holder.Transform.Position.Y < 0.2f, "the holder came to rest on the target");
        if (forwarded)
        {
            // Ten or more steps in one second show a report that repeats while the contact lasts,
            // not a single one at first touch.
            Assert.True(stays > 10, $"{stays} contact steps forwarded");
        }
        else
        {
            Assert.Equal(0, stays);
        }
    }

    [Fact]
    public void Holder_ReturnsToItsPlaceInTheHand_EachTimeItIsEnabled()
    {
        // Neither value is a default, so a holder that merely went back to zero and identity would
        // fail.
        var placed = new Vector3(0.1f, -0.2f, 0.05f);
        var turned = Quat.AngleAxis(30f, Vector3.UnitZ);
        var (holder, _) = Holder(anchored: true, holderLocal: placed, holderTurn: turned);

        holder.SetActive(false);
        // Moved while inactive; enabling it again must bring back the place and turn it had when
        // it was spawned.
        holder.Transform.LocalPosition = new Vector3(3, 3, 3);
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.SetActive(true);

        Assert.True(Vector3.Distance(placed, holder.Transform.LocalPosition) < 1e-5f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, holder.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Holder_FallenBelowFiveMetres_HidesItself()
    {
        var (holder, _) = Holder(anchored: false);
        // Kinematic, so gravity cannot carry the holder past the limit during the frame: -4.9
        // stays visible and exactly -5 hides.
        holder.GetComponent<Rigidbody>()!.IsKinematic = true;
        holder.Transform.Position = new Vector3(0, -4.9f, 0);
        host.Frame();
        Assert.True(holder.ActiveSelf);

        holder.Transform.Position = new Vector3(0, -5f, 0);
        host.Frame();
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void BossWeapon_RestingAgainstTheHero_IsReportedOnce_WhenTheContactStarts()
    {
        var part = new GameObject("HeroPart") { Tag = "CanBeGrabbed" };
        // The hero part's top lies at y = 0 and the axe's underside starts at 0.1, so the axe
        // drops a short way and then rests there.
        part.Transform.Position = new Vector3(0, -0.5f, 0);
        part.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var boss = GameObject.CreateDetached("Boss");
        var axe = GameObject.CreateDetached("Axe");
        axe.Transform.SetParent(boss.Transform, false);
        axe.Transform.Position = new Vector3(0, 0.2f, 0);
        axe.AddComponent<Rigidbody>();
        axe.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.3f);
        axe.AddComponent<BossCollider>();
        // A second weapon without collider or body, so the proxy has a list of two to listen to
        // while just one can touch anything.
        var other = GameObject.CreateDetached("OtherAxe");
        other.Transform.SetParent(boss.Transform, false);
        other.AddComponent<BossCollider>();
        boss.AddComponent<BossWeaponProxy>().weaponList = new List<Transform> { axe.Transform, other.Transform };
        var proxy = Spawn(boss).GetComponent<BossWeaponProxy>()!;
        var reported = new List<GameObject>();
        proxy.playerEnter += reported.Add;

        // Long enough for the axe to land and lie still for many steps; the single entry expected
        // below shows that a lasting contact is not reported again.
        host.RunSeconds(2f);

        Assert.Equal(new[] { part }, reported);
    }

    [Fact]
    public void Prop_AtOrBelowMinusOne_HidesItself()
    {
        var prop = new GameObject("Crate");
        prop.AddComponent<BoxProxy>();
        // No rigid body is added, so the prop stays where it is put: -0.99 is just above the
        // limit, and the limit itself already hides it.
        prop.Transform.Position = new Vector3(0, -0.99f, 0);
        host.RunSeconds(0.1f);
        Assert.True(prop.ActiveSelf);

        prop.Transform.Position = new Vector3(0, BoxProxy.HIDE_HEIGH, 0);
        host.RunSeconds(0.1f);
        Assert.False(prop.ActiveSelf);
    }

    // Built outside the scene and copied in, as a template is, so the components wake with the whole tree.
    private static GameObject Spawn(GameObject detached) => Object.Instantiate(detached);

    // A holder under a kinematic hand at 1.5 m, joined to it unless free; models are added by the caller
    // before the copy is made.
    private static (GameObject Holder, GameObject Hand) Holder(bool anchored, float breakForce = float.PositiveInfinity,
        Action<Transform>? models = null, Vector3? holderLocal = null, Quaternion? holderTurn = null)
    {
        // The hand is kinematic, so it holds its height while the holder hangs from it or breaks
        // away.
        var hand = GameObject.CreateDetached("RightHand");
        hand.Transform.Position = new Vector3(0, 1.5f, 0);
        var handRb = hand.AddComponent<Rigidbody>();
        handRb.IsKinematic = true;
        var holder = GameObject.CreateDetached("WeaponHolder");
        holder.Transform.SetParent(hand.Transform, false);
        holder.Transform.LocalPosition = holderLocal ?? Vector3.Zero;
        holder.Transform.LocalRotation = holderTurn ?? Quaternion.Identity;
        holder.AddComponent<Rigidbody>().Mass = 1f;
        holder.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        if (anchored)
        {
            var joint = holder.AddComponent<FixedJoint>();
            // Set on the template. The caller gets the copy, whose joint is the one that holds or
            // breaks.
            joint.ConnectedBody = handRb;
            joint.BreakForce = breakForce;
        }

        holder.AddComponent<ColliderProxy>();
        models?.Invoke(holder.Transform);
        // The models must be attached by now, since ColliderProxy wakes with this copy and hides
        // the ones it finds.
        var copy = Spawn(hand);
        var h = copy.Transform.Find("WeaponHolder")!.GameObject;
        if (!anchored)
        {
            // Unparented with its world position kept, so a free holder falls by itself instead of
            // being placed relative to the hand.
            h.Transform.SetParent(null, true);
        }

        return (h, copy);
    }

    /// <summary>
    /// Builds a detached weapon model. The box added to it differs in size from the default
    /// sizePos, which is meant for the holder's box; a null holder leaves the model as a root of
    /// its own.
    /// </summary>
    private static GameObject Model(Transform? holder, string name, EnemyWeaponType type, bool reach, Vector3? center = null, Vector3? size = null, bool connect = true)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(holder, false);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.5f, 0.1f);
        var s = go.AddComponent<ColliderSize>();
        s.EnemyWeaponType = type;
        s.isCanReach = reach;
        s.isConnect = connect;
        s.centerPos = center ?? Vector3.Zero;
        s.sizePos = size ?? new Vector3(0.2f, 0.2f, 0.2f);
        return go;
    }

    /// <summary>
    /// Returns the new transform, so a caller can hang further children under it.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }
}
