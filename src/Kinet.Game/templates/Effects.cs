/*
 * Builds the seven particle effects of the game as template objects and hands their builders to
 * the resource loader, keyed by folder plus enum name. Each builder follows the same path: create
 * a root, put the longest-lived emitter on it through Emitter, then hang further emitters on named
 * children through Layer, or through Pop for single still sprites. The helpers fix only the timing
 * and a few basics, and the builder sets the look on the emitter it gets back. No state is kept
 * between builders, so each can be tuned alone, as long as its root still outlasts its children.
 */
using Kinet.Game.Content;

namespace Kinet.Game.Templates;

/// <summary>The effect templates under "Prefab/Particles". Every effect carries the emitter whose
/// duration plus lifetime is longest on its root, since the root's timing decides when the effect
/// returns to the pool; extra layers are child emitters.</summary>
public static class Effects
{
    /// <summary>
    /// Ends in a slash because Register joins the enum name straight onto it, giving keys such as
    /// "Prefab/Particles/Fx_hit".
    /// </summary>
    public const string Folder = "Prefab/Particles/";

    /// <summary>Registers every effect template with the loader (safe to call again).</summary>
    public static void Register()
    {
        // The key and the root's name both come from nameof on the enum member, so renaming a
        // member moves the template to a new path. What is passed is the builder method itself, so
        // registering does not run it here.
        Resources.Register(Folder + nameof(ParticleType.Fx_hit), Hit);
        Resources.Register(Folder + nameof(ParticleType.Fx_skill_0), Skill0);
        Resources.Register(Folder + nameof(ParticleType.Fx_skill_1), Skill1);
        Resources.Register(Folder + nameof(ParticleType.Fx_skill_2), Skill2);
        Resources.Register(Folder + nameof(ParticleType.Effect_Win), Win);
        Resources.Register(Folder + nameof(ParticleType.Smoke), Smoke);
        Resources.Register(Folder + nameof(ParticleType.Fx_cannon), Cannon);
    }

    /// <summary>
    /// Adds a particle system with only its timing set; whatever the caller leaves unset stays at
    /// the component's default. Play-on-awake is turned off, so an effect stays still until
    /// something plays it.
    /// </summary>
    private static ParticleSystem Emitter(GameObject go, float duration, MinMax lifetime)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // Duration is the time spent emitting and lifetime how long a particle then lives, so an
        // emitter can be visible for up to their sum. That sum is what has to be compared between
        // root and children.
        ps.Duration = duration;
        ps.StartLifetime = lifetime;
        return ps;
    }

    /// <summary>
    /// Gives the emitter a child object of its own, so a layer can be moved through its transform
    /// without shifting the root or the other layers.
    /// </summary>
    private static ParticleSystem Layer(GameObject root, string name, float duration, MinMax lifetime) =>
        Emitter(Template.Child(root, name), duration, lifetime);

    // A single still sprite shown once at the start: a flash, a glow, a ring on the ground.
    private static ParticleSystem Pop(GameObject root, string name, float duration, float lifetime, float size, Color color)
    {
        var ps = Layer(root, name, duration, new MinMax(lifetime));
        // One particle at time zero is the whole show, so the sprite is gone after its lifetime;
        // the duration only has to be long enough to contain the burst.
        ps.Bursts = new[] { new Burst(0f, 1) };
        // A point shape and zero speed keep the sprite exactly on the child's origin, which is why
        // callers place it with LocalPosition.
        ps.Shape = EmitShape.Point;
        ps.StartSpeed = 0f;
        ps.StartSize = size;
        ps.StartColor = color;
        return ps;
    }

    /// <summary>
    /// Takes channels as 0 to 255 but alpha as 0 to 1. Alpha is cut, not rounded, to a byte: 0.55
    /// gives 140.25 and so 140. Nothing is clamped, so keep the arguments within their ranges.
    /// </summary>
    private static Color Rgb(int r, int g, int b, float a = 1f) => Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)(a * 255));

    /// <summary>A punch landing: a white-hot flash, orange sparks flying out and falling, a puff of dust.</summary>
    private static GameObject Hit()
    {
        var root = Template.Root(nameof(ParticleType.Fx_hit));
        // The sparks sit on the root because they can last 0.1 + 0.45 = 0.55 s, just over the
        // dust's 0.5 s.
        var sparks = Emitter(root, 0.1f, new MinMax(0.25f, 0.45f));
        sparks.Bursts = new[] { new Burst(0f, 20, 26) };
        sparks.Shape = EmitShape.Sphere;
        sparks.ShapeRadius = 0.05f;
        sparks.StartSpeed = new MinMax(6f, 12f);
        sparks.StartSize = new MinMax(0.14f, 0.2f);
        sparks.StartColor = new ColorRange(Rgb(255, 236, 150), Rgb(255, 140, 40));
        // The gradient tints the start colour over the particle's life: white leaves it as it is,
        // and the last stop has zero alpha so sparks fade out instead of vanishing at once.
        sparks.ColorOverLifetime = new Gradient3(Color.White, Rgb(255, 170, 80), Rgb(255, 60, 20, 0f));
        // Drag takes away the fast start while gravity pulls the sparks down, which together bend
        // their paths into short arcs.
        sparks.GravityModifier = 1.2f;
        sparks.Drag = 2f;
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.StretchScale = 0.045f;
        sparks.Texture = ParticleTexture.Soft;
        sparks.Blend = ParticleBlend.Alpha;

        // The size curve scales the start size, so the flash grows from 1.2 through 2.4 to about
        // 2.9 while its alpha falls to zero. Blend is not set, so the flash and the star keep the
        // component's default, unlike the dust and sparks.
        var flash = Pop(root, "Flash", 0.05f, 0.14f, 2.4f, Rgb(255, 250, 225));
        flash.SizeOverLifetime = new Curve3(0.5f, 1f, 1.2f);
        flash.ColorOverLifetime = new Gradient3(Color.White, Color.White.WithAlpha(0.5f), Color.White.WithAlpha(0f));

        var star = Pop(root, "Star", 0.05f, 0.2f, 2.2f, Rgb(255, 210, 110));
        // A random turn keeps repeated hits from showing the same star each time.
        star.StartRotation = new MinMax(0f, 90f);
        star.Texture = ParticleTexture.Star;
        star.SizeOverLifetime = new Curve3(0.6f, 1f, 0.3f);

        // Ends at 0.05 + 0.45 = 0.5 s at the latest. Lengthening it by more than 0.05 s would make
        // it outlive the root.
        var dust = Layer(root, "Dust", 0.05f, new MinMax(0.3f, 0.45f));
        dust.Bursts = new[] { new Burst(0f, 5) };
        dust.Shape = EmitShape.Sphere;
        dust.ShapeRadius = 0.1f;
        dust.StartSpeed = new MinMax(1f, 2.2f);
        dust.StartSize = new MinMax(0.5f, 0.8f);
        dust.StartColor = Rgb(235, 225, 205, 0.55f);
        dust.SizeOverLifetime = new Curve3(0.6f, 1f, 1.4f);
        dust.Blend = ParticleBlend.Alpha;
        dust.Drag = 3f;
        return root;
    }

    /// <summary>The jump skill's landing burst: a cyan shockwave ring sweeping out along the ground, wind
    /// streaks whirling outward and twinkling sparkles.</summary>
    private static GameObject Skill0()
    {
        var root = Template.Root(nameof(ParticleType.Fx_skill_0));
        // The root can last 0.35 + 0.6 = 0.95 s. The burst gives the immediate punch and the rate
        // keeps streaks coming for the rest of the duration.
        var streaks = Emitter(root, 0.35f, new MinMax(0.35f, 0.6f));
        streaks.Rate = 160f;
        streaks.Bursts = new[] { new Burst(0f, 30) };
        streaks.Shape = EmitShape.Ring;
        streaks.ShapeRadius = 0.6f;
        streaks.StartSpeed = new MinMax(5f, 9f);
        streaks.StartSize = new MinMax(0.08f, 0.14f);
        streaks.StartColor = new ColorRange(Rgb(90, 210, 255), Rgb(30, 120, 255));
        streaks.ColorOverLifetime = new Gradient3(Color.White, Rgb(200, 240, 255), Rgb(80, 140, 255, 0f));
        streaks.RenderMode = ParticleRenderMode.Stretched;
        streaks.StretchScale = 0.07f;
        streaks.Drag = 2.5f;
        // The streaks are raised by the shape's offset, not by the transform: this emitter is on
        // the root, and moving the root would lift the ground ring and the glow with it.
        streaks.ShapeOffset = new Vector3(0f, 0.6f, 0f);
        streaks.Blend = ParticleBlend.Alpha;

        var ring = Layer(root, "Ring", 0.1f, new MinMax(0.5f));
        // Two rings start 0.08 s apart and read as a double wave. The second burst must stay
        // inside the 0.1 s duration to be emitted.
        ring.Bursts = new[] { new Burst(0f, 1), new Burst(0.08f, 1) };
        ring.Shape = EmitShape.Point;
        ring.StartSpeed = 0f;
        ring.StartSize = 7f;
        ring.StartColor = Rgb(50, 175, 255);
        ring.Texture = ParticleTexture.Ring;
        ring.RenderMode = ParticleRenderMode.Horizontal;
        // With a start size of 7 the ring sweeps from 0.7 through 5.25 to 7, fast at first and
        // then slowing.
        ring.SizeOverLifetime = new Curve3(0.1f, 0.75f, 1f);
        ring.ColorOverLifetime = new Gradient3(Color.White, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f));
        ring.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        ring.Blend = ParticleBlend.Alpha;

        var glow = Pop(root, "Glow", 0.05f, 0.35f, 3.2f, Rgb(60, 170, 255, 0.55f));
        glow.SizeOverLifetime = new Curve3(0.5f, 1f, 1.1f);
        glow.RenderMode = ParticleRenderMode.Horizontal;
        // Lies 0.03 above the ring, so the two flat sprites do not share a plane.
        glow.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        glow.Blend = ParticleBlend.Alpha;

        // Emits for longer than the root does (0.4 s against 0.35 s) but still ends sooner, at 0.9
        // s against 0.95 s, because its particles live shorter. This margin is the tightest in the
        // effect.
        var sparkle = Layer(root, "Sparkle", 0.4f, new MinMax(0.3f, 0.5f));
        sparkle.Rate = 40f;
        sparkle.Shape = EmitShape.Ring;
        sparkle.ShapeRadius = 2.2f;
        sparkle.StartSpeed = new MinMax(0.2f, 1f);
        sparkle.StartSize = new MinMax(0.3f, 0.5f);
        sparkle.StartRotation = new MinMax(0f, 90f);
        sparkle.RotationSpeed = new MinMax(-180f, 180f);
        sparkle.StartColor = Rgb(220, 250, 255);
        sparkle.Texture = ParticleTexture.Star;
        sparkle.SizeOverLifetime = new Curve3(0.2f, 1f, 0f);
        sparkle.ShapeOffset = new Vector3(0f, 0.7f, 0f);
        return root;
    }

    /// <summary>A violet energy burst: a rising column of glowing motes around a bright core with a pulse.</summary>
    private static GameObject Skill1()
    {
        var root = Template.Root(nameof(ParticleType.Fx_skill_1));
        // The motes can last 0.5 + 0.9 = 1.4 s, well past the other layers, the longest of which
        // ends at 0.55 s.
        var motes = Emitter(root, 0.5f, new MinMax(0.5f, 0.9f));
        motes.Rate = 90f;
        motes.Bursts = new[] { new Burst(0f, 25) };
        motes.Shape = EmitShape.Cone;
        motes.ShapeRadius = 0.7f;
        motes.ConeAngle = 20f;
        motes.StartSpeed = new MinMax(2f, 5f);
        motes.StartSize = new MinMax(0.12f, 0.28f);
        motes.StartColor = new ColorRange(Rgb(230, 120, 255), Rgb(140, 70, 255));
        motes.ColorOverLifetime = new Gradient3(Color.White, Rgb(220, 170, 255), Rgb(120, 60, 255, 0f));
        motes.SizeOverLifetime = new Curve3(1f, 0.8f, 0.2f);
        // Negative gravity pushes the motes upward, so the column keeps rising while drag eats
        // their starting speed.
        motes.GravityModifier = -0.2f;
        motes.Drag = 0.8f;
        motes.Blend = ParticleBlend.Alpha;

        // Core, heart and bolts all sit 0.8 above the root so that they share one centre; move
        // them together.
        var core = Pop(root, "Core", 0.1f, 0.45f, 2.6f, Rgb(170, 80, 255, 0.75f));
        core.SizeOverLifetime = new Curve3(0.3f, 1f, 1.3f);
        core.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        core.Blend = ParticleBlend.Alpha;

        // Uses Pop for its single still sprite, then swaps in the ring texture and lays it flat,
        // so growth in size alone makes the wave.
        var pulse = Pop(root, "Pulse", 0.1f, 0.45f, 4.5f, Rgb(165, 80, 255));
        pulse.Texture = ParticleTexture.Ring;
        pulse.RenderMode = ParticleRenderMode.Horizontal;
        pulse.SizeOverLifetime = new Curve3(0.2f, 0.8f, 1f);
        pulse.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        pulse.Blend = ParticleBlend.Alpha;

        // A smaller, paler sprite inside the core, 1.3 against 2.6 in start size, which makes the
        // centre look hotter than its violet rim.
        var heart = Pop(root, "Heart", 0.1f, 0.4f, 1.3f, Rgb(255, 215, 255, 0.9f));
        heart.SizeOverLifetime = new Curve3(0.4f, 1f, 0.8f);
        heart.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        var bolts = Layer(root, "Bolts", 0.1f, new MinMax(0.2f, 0.35f));
        bolts.Bursts = new[] { new Burst(0f, 14) };
        bolts.Shape = EmitShape.Hemisphere;
        bolts.ShapeRadius = 0.2f;
        bolts.StartSpeed = new MinMax(6f, 10f);
        bolts.StartSize = new MinMax(0.07f, 0.12f);
        bolts.StartColor = Rgb(245, 220, 255);
        bolts.RenderMode = ParticleRenderMode.Stretched;
        bolts.StretchScale = 0.05f;
        bolts.Drag = 3f;
        bolts.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        return root;
    }

    /// <summary>The circle skill's spin: a golden ground slam, a wide shockwave, rock chips thrown up and
    /// falling, a ring of dust.</summary>
    private static GameObject Skill2()
    {
        var root = Template.Root(nameof(ParticleType.Fx_skill_2));
        // The dust can last 0.15 + 1.1 = 1.25 s, ahead of the rocks at 0.95 s, so it holds the
        // root.
        var dust = Emitter(root, 0.15f, new MinMax(0.7f, 1.1f));
        dust.Bursts = new[] { new Burst(0f, 26) };
        dust.Shape = EmitShape.Ring;
        dust.ShapeRadius = 0.8f;
        dust.StartSpeed = new MinMax(2.5f, 5f);
        dust.StartSize = new MinMax(0.6f, 1f);
        dust.StartColor = new ColorRange(Rgb(200, 180, 140, 0.7f), Rgb(160, 140, 110, 0.6f));
        dust.SizeOverLifetime = new Curve3(0.5f, 1f, 1.5f);
        dust.Blend = ParticleBlend.Alpha;
        dust.Drag = 2.5f;
        // Just enough lift to keep the dust hanging instead of settling.
        dust.GravityModifier = -0.05f;
        dust.ShapeOffset = new Vector3(0f, 0.7f, 0f);

        // A start size of 8 and this curve take the ring from 0.8 through 6.4 to 8.
        var wave = Pop(root, "Wave", 0.1f, 0.55f, 8f, Rgb(255, 175, 30));
        wave.Texture = ParticleTexture.Ring;
        wave.RenderMode = ParticleRenderMode.Horizontal;
        wave.SizeOverLifetime = new Curve3(0.1f, 0.8f, 1f);
        wave.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        wave.Blend = ParticleBlend.Alpha;

        var flash = Pop(root, "Flash", 0.05f, 0.3f, 3.5f, Rgb(255, 205, 80, 0.6f));
        flash.RenderMode = ParticleRenderMode.Horizontal;
        flash.Blend = ParticleBlend.Alpha;
        flash.SizeOverLifetime = new Curve3(0.4f, 1f, 1.1f);
        // Kept 0.01 above the wave, again so that the two flat sprites do not coincide.
        flash.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);

        // Strong gravity against a start speed of 4 to 7 brings the chips back down within their
        // short life.
        var rocks = Layer(root, "Rocks", 0.05f, new MinMax(0.6f, 0.9f));
        rocks.Bursts = new[] { new Burst(0f, 18, 24) };
        rocks.Shape = EmitShape.Cone;
        rocks.ShapeRadius = 0.8f;
        rocks.ConeAngle = 40f;
        rocks.StartSpeed = new MinMax(4f, 7f);
        rocks.StartSize = new MinMax(0.12f, 0.22f);
        rocks.StartColor = new ColorRange(Rgb(120, 95, 70), Rgb(90, 70, 50));
        // Fully opaque until the middle of the life, then fading, so chips stay solid on the way
        // up.
        rocks.ColorOverLifetime = new Gradient3(Color.White, Color.White, Color.White.WithAlpha(0f));
        rocks.GravityModifier = 2f;
        rocks.Texture = ParticleTexture.Flake;
        rocks.StartRotation = new MinMax(0f, 360f);
        rocks.RotationSpeed = new MinMax(-360f, 360f);
        rocks.ShapeOffset = new Vector3(0f, 0.2f, 0f);
        rocks.Blend = ParticleBlend.Alpha;

        // StretchScale and Blend are left at the component's defaults here, unlike the stretched
        // streaks of the jump skill.
        var sparks = Layer(root, "Sparks", 0.05f, new MinMax(0.3f, 0.5f));
        sparks.Bursts = new[] { new Burst(0f, 20) };
        sparks.Shape = EmitShape.Hemisphere;
        sparks.ShapeRadius = 0.3f;
        sparks.StartSpeed = new MinMax(5f, 9f);
        sparks.StartSize = new MinMax(0.06f, 0.1f);
        sparks.StartColor = Rgb(255, 230, 130);
        sparks.RenderMode = ParticleRenderMode.Stretched;
        sparks.GravityModifier = 1f;
        return root;
    }

    /// <summary>The win: confetti in many colours bursting up and fluttering down, with golden stars.</summary>
    private static GameObject Win()
    {
        var root = Template.Root(nameof(ParticleType.Effect_Win));
        // The confetti can last 0.6 + 2.6 = 3.2 s, only 0.2 s more than the second confetti layer,
        // so check both when changing either.
        var confetti = Emitter(root, 0.6f, new MinMax(1.8f, 2.6f));
        // The second burst comes at 0.3 s, inside the 0.6 s duration, and refills the air while
        // the first one slows down.
        confetti.Bursts = new[] { new Burst(0f, 70), new Burst(0.3f, 40) };
        confetti.Rate = 30f;
        confetti.Shape = EmitShape.Cone;
        confetti.ShapeRadius = 0.5f;
        confetti.ConeAngle = 35f;
        confetti.StartSpeed = new MinMax(6f, 11f);
        confetti.StartSize = new MinMax(0.22f, 0.34f);
        confetti.StartRotation = new MinMax(0f, 360f);
        confetti.RotationSpeed = new MinMax(-400f, 400f);
        confetti.StartColor = new ColorRange(Rgb(255, 70, 90), Rgb(60, 200, 255));
        confetti.ColorOverLifetime = new Gradient3(Color.White, Color.White, Color.White.WithAlpha(0f));
        // Weak gravity with high drag makes the pieces shoot up, stall and flutter down slowly;
        // the spin adds to the flutter.
        confetti.GravityModifier = 0.35f;
        confetti.Drag = 1.4f;
        confetti.Texture = ParticleTexture.Flake;
        confetti.Blend = ParticleBlend.Alpha;
        confetti.MaxParticles = 400;

        // A second layer is needed for more colours, since an emitter has one start colour range:
        // red to blue on the root, yellow to green here.
        var confetti2 = Layer(root, "Confetti2", 0.6f, new MinMax(1.6f, 2.4f));
        confetti2.Bursts = new[] { new Burst(0f, 50), new Burst(0.2f, 30) };
        confetti2.Shape = EmitShape.Cone;
        confetti2.ShapeRadius = 0.5f;
        confetti2.ConeAngle = 40f;
        confetti2.StartSpeed = new MinMax(5f, 10f);
        confetti2.StartRotation = new MinMax(0f, 360f);
        confetti2.StartColor = new ColorRange(Rgb(255, 220, 60), Rgb(120, 240, 110));
        confetti2.ColorOverLifetime = new Gradient3(Color.White, Color.White, Color.White.WithAlpha(0f));
        confetti2.GravityModifier = 0.35f;
        confetti2.Drag = 1.4f;
        confetti2.Texture = ParticleTexture.Dot;
        confetti2.StartSize = new MinMax(0.12f, 0.2f);
        confetti2.Blend = ParticleBlend.Alpha;

        // Emits for 1.2 s, twice as long as the root, yet ends by 2.1 s against the root's 3.2 s.
        // The root is chosen by duration plus lifetime, not by duration alone.
        var stars = Layer(root, "Stars", 1.2f, new MinMax(0.5f, 0.9f));
        stars.Rate = 22f;
        stars.Bursts = new[] { new Burst(0f, 10) };
        stars.Shape = EmitShape.Sphere;
        stars.ShapeRadius = 2.2f;
        stars.StartSpeed = new MinMax(0.2f, 0.8f);
        stars.StartSize = new MinMax(0.5f, 0.9f);
        stars.StartRotation = new MinMax(0f, 90f);
        stars.RotationSpeed = new MinMax(-90f, 90f);
        stars.StartColor = new ColorRange(Rgb(255, 235, 140), Rgb(255, 200, 60));
        stars.SizeOverLifetime = new Curve3(0.1f, 1f, 0f);
        stars.Texture = ParticleTexture.Star;
        // Lifts the whole sphere of radius 2.2, so its lowest point is still 0.3 above the root.
        stars.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);

        var glow = Pop(root, "Glow", 0.1f, 0.8f, 5f, Rgb(255, 215, 90, 0.45f));
        glow.SizeOverLifetime = new Curve3(0.3f, 1f, 1.2f);
        glow.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        glow.Blend = ParticleBlend.Alpha;
        return root;
    }

    /// <summary>Grey smoke: soft puffs that rise, swell and thin out.</summary>
    private static GameObject Smoke()
    {
        var root = Template.Root(nameof(ParticleType.Smoke));
        // The puffs can last 0.6 + 2 = 2.6 s, against 1.8 s for the wisps.
        var puffs = Emitter(root, 0.6f, new MinMax(1.2f, 2f));
        puffs.Rate = 30f;
        puffs.Bursts = new[] { new Burst(0f, 8) };
        puffs.Shape = EmitShape.Hemisphere;
        puffs.ShapeRadius = 0.6f;
        puffs.StartSpeed = new MinMax(0.3f, 0.9f);
        puffs.StartSize = new MinMax(1.5f, 2.2f);
        puffs.ShapeOffset = new Vector3(0f, 0.6f, 0f);
        puffs.StartRotation = new MinMax(0f, 360f);
        puffs.RotationSpeed = new MinMax(-30f, 30f);
        puffs.StartColor = new ColorRange(Rgb(175, 175, 180, 0.9f), Rgb(105, 105, 112, 0.85f));
        // These alphas multiply those of the start colour: a puff starting at 0.9 is first drawn
        // at about 0.77, then thins to nothing as it swells.
        puffs.ColorOverLifetime = new Gradient3(Color.White.WithAlpha(0.85f), Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f));
        puffs.SizeOverLifetime = new Curve3(0.5f, 1.1f, 1.7f);
        puffs.GravityModifier = -0.08f;
        puffs.Drag = 0.6f;
        puffs.Blend = ParticleBlend.Alpha;

        // Faster, smaller and paler than the puffs, with no burst, so the wisps trickle out of the
        // cloud instead of arriving with it.
        var wisps = Layer(root, "Wisps", 0.5f, new MinMax(0.8f, 1.3f));
        wisps.Rate = 12f;
        wisps.Shape = EmitShape.Hemisphere;
        wisps.ShapeRadius = 0.3f;
        wisps.StartSpeed = new MinMax(0.8f, 1.6f);
        wisps.StartSize = new MinMax(0.8f, 1.2f);
        wisps.ShapeOffset = new Vector3(0f, 0.6f, 0f);
        wisps.StartColor = Rgb(215, 215, 220, 0.7f);
        wisps.SizeOverLifetime = new Curve3(0.6f, 1f, 1.5f);
        wisps.GravityModifier = -0.1f;
        wisps.Blend = ParticleBlend.Alpha;
        return root;
    }

    /// <summary>A cannon shot: a fireball flash, flame tongues blasting forward, embers, and dark smoke rolling after.</summary>
    private static GameObject Cannon()
    {
        var root = Template.Root(nameof(ParticleType.Fx_cannon));
        // The smoke holds the root although the fire is the main event, because it can last 0.3 +
        // 1.4 = 1.7 s while the fire is over by 0.48 s.
        var smoke = Emitter(root, 0.3f, new MinMax(0.9f, 1.4f));
        smoke.Bursts = new[] { new Burst(0f, 12) };
        smoke.Rate = 20f;
        smoke.Shape = EmitShape.Sphere;
        smoke.ShapeRadius = 0.35f;
        smoke.StartSpeed = new MinMax(1f, 2.6f);
        smoke.StartSize = new MinMax(1.1f, 1.6f);
        smoke.StartRotation = new MinMax(0f, 360f);
        smoke.StartColor = new ColorRange(Rgb(70, 65, 60, 0.8f), Rgb(40, 38, 36, 0.75f));
        smoke.ColorOverLifetime = new Gradient3(Color.White, Color.White.WithAlpha(0.7f), Color.White.WithAlpha(0f));
        smoke.SizeOverLifetime = new Curve3(0.5f, 1.2f, 1.8f);
        smoke.GravityModifier = -0.12f;
        smoke.Drag = 1.5f;
        smoke.Blend = ParticleBlend.Alpha;

        // The cone is not turned here, and neither is the one for the embers, so where they blast
        // depends on how the effect itself is oriented when placed.
        var fire = Layer(root, "Fire", 0.08f, new MinMax(0.25f, 0.4f));
        fire.Bursts = new[] { new Burst(0f, 22) };
        fire.Shape = EmitShape.Cone;
        fire.ShapeRadius = 0.2f;
        fire.ConeAngle = 30f;
        fire.StartSpeed = new MinMax(4f, 9f);
        fire.StartSize = new MinMax(0.7f, 1.2f);
        fire.StartColor = new ColorRange(Rgb(255, 220, 110), Rgb(255, 110, 30));
        fire.ColorOverLifetime = new Gradient3(Color.White, Rgb(255, 140, 60), Rgb(120, 30, 10, 0f));
        fire.SizeOverLifetime = new Curve3(0.7f, 1f, 0.4f);
        // Heavy drag stops the tongues close to the muzzle, so they read as a short blast and not
        // as a stream.
        fire.Drag = 4f;
        fire.Blend = ParticleBlend.Alpha;

        var flash = Pop(root, "Flash", 0.05f, 0.15f, 3.6f, Rgb(255, 235, 170));
        flash.SizeOverLifetime = new Curve3(0.6f, 1f, 1.2f);

        // A wider cone than the fire's (45 against 30) and longer lives let the embers scatter out
        // of the flames and fall after these are gone.
        var embers = Layer(root, "Embers", 0.1f, new MinMax(0.4f, 0.8f));
        embers.Bursts = new[] { new Burst(0f, 22) };
        embers.Shape = EmitShape.Cone;
        embers.ConeAngle = 45f;
        embers.StartSpeed = new MinMax(4f, 8f);
        embers.StartSize = new MinMax(0.1f, 0.16f);
        embers.StartColor = Rgb(255, 190, 80);
        embers.ColorOverLifetime = new Gradient3(Color.White, Rgb(255, 120, 40), Rgb(200, 40, 0, 0f));
        embers.RenderMode = ParticleRenderMode.Stretched;
        embers.GravityModifier = 0.8f;
        embers.Drag = 1f;
        embers.Blend = ParticleBlend.Alpha;
        return root;
    }
}
