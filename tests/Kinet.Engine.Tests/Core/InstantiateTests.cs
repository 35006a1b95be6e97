/*
 * Checks what Object.Instantiate does with a detached template: which references move to the copy,
 * which stay shared, which fields are carried over, and when Awake runs. The tests build templates
 * with GameObject.CreateDetached, so nothing on them wakes, then compare template and copy by
 * identity. Holder carries one member for each case of interest and notes in Awake what it saw,
 * while Part is an empty component to point at.
 */
namespace Kinet.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly EngineHost host = EngineHost.CreateHeadless();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Copy_RepointsReferencesInsideTheHierarchy_AndSharesOutsideOnes()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateDetached("Body");
        var hand = GameObject.CreateDetached("Hand");
        // With worldPositionStays false the hand keeps its local values under the new parent; its
        // local position is set on the next line and must reappear in the copy.
        hand.Transform.SetParent(template.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var handPart = hand.AddComponent<Part>();
        holder.Self = template;
        holder.HandTransform = hand.Transform;
        holder.HandPart = handPart;
        holder.Outside = outside;
        holder.Parts = new List<Part> { handPart };
        // Mixes an object inside the hierarchy with one outside it, so both rules are tested
        // within a single array.
        holder.Array = new Object[] { hand, outside };
        holder.Speed = 4.5f;
        holder.SetSecret(7);
        holder.SetHidden(9);
        holder.Auto = "kept";

        var copy = Object.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var copiedHand = copy.Transform.Find("Hand")!;

        Assert.Equal("Body(Clone)", copy.Name);
        Assert.NotSame(template, copy);
        Assert.Same(copy, h.Self);
        Assert.Same(copiedHand, h.HandTransform);
        Assert.Same(copiedHand.GetComponent<Part>(), h.HandPart);
        Assert.Same(outside, h.Outside);
        Assert.Same(copiedHand.GetComponent<Part>(), Assert.Single(h.Parts!));
        // The list itself must be new as well; a shared one would let changes to the copy reach
        // the template.
        Assert.NotSame(holder.Parts, h.Parts);
        Assert.Same(copiedHand.GameObject, h.Array![0]);
        Assert.Same(outside, h.Array[1]);
        Assert.Equal(4.5f, h.Speed);
        Assert.Equal(7, h.Secret);
        // The template held 9, but a private field without SerializeField is not carried over, so
        // the copy has the int default. The attributed secret keeps its 7.
        Assert.Equal(0, h.Hidden);
        Assert.Equal("kept", h.Auto);
        Assert.Equal(new Vector3(1, 2, 3), copiedHand.LocalPosition);
        // The copy enters the running scene while the template stays outside.
        Assert.Same(host.Scene, copy.Scene);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Copy_UnderAParent_KeepsTheLocalPoseAndRunsAwakeOnceTreeIsComplete()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateDetached("T");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = template.AddComponent<Holder>();
        holder.Self = template;

        var copy = Object.Instantiate(template, parent.Transform);

        // Parent at (10, 0, 0) plus the kept local position (0, 1, 0) gives (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
        // Awake stored Self as it was at that moment, so this holds only if references were
        // redirected before Awake ran. The next check shows that the template never woke, so the
        // value cannot have been carried over from it.
        Assert.Same(copy, copy.GetComponent<Holder>()!.SeenSelfInAwake);
        Assert.Null(holder.SeenSelfInAwake);
    }

    [Fact]
    public void Copy_OfAComponent_ReturnsTheMatchingComponentOfTheCopy()
    {
        var template = GameObject.CreateDetached("T");
        template.AddComponent<Part>();
        var second = template.AddComponent<Part>();
        var copy = Object.Instantiate(second);
        // The second of two equal components was passed in, so index 1 must come back, not the
        // first match by type.
        Assert.Same(copy.GameObject.GetComponents<Part>()[1], copy);
    }

    [Fact]
    public void TemplateParts_StayOutOfTheScene_WhenRearranged()
    {
        var template = GameObject.CreateDetached("T");
        var child = GameObject.CreateDetached("C");
        var part = child.AddComponent<Holder>();
        child.Transform.SetParent(template.Transform);
        // Detaching from the parent is the step that could make the child a scene root; the checks
        // below show that it stays outside and asleep.
        child.Transform.SetParent(null);

        Assert.Null(child.Scene);
        Assert.DoesNotContain(child, host.Scene.RootObjects);
        Assert.Null(part.SeenSelfInAwake);
        Assert.False(part.IsActiveAndEnabled);
    }

    public sealed class Part : Behaviour
    {
    }

    public sealed class Holder : Behaviour
    {
        public GameObject? Self;
        public Transform? HandTransform;
        public Part? HandPart;
        public GameObject? Outside;
        public List<Part>? Parts;
        public Object[]? Array;
        public float Speed;
        [SerializeField]
        private int secret;
        private int hidden;

        /// <summary>
        /// An auto-property: its value is copied too, although no field is declared for it.
        /// </summary>
        public string? Auto { get; set; }

        public int Secret => secret;

        public int Hidden => hidden;

        public GameObject? SeenSelfInAwake { get; private set; }

        public void SetSecret(int v) => secret = v;

        public void SetHidden(int v) => hidden = v;

        protected internal override void Awake() => SeenSelfInAwake = Self;
    }
}
