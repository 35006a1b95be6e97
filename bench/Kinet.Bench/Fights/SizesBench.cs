using System.Globalization;
using System.Numerics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Fights;

/// <summary>
/// How big the fighters show: each level is fought headless by the automatic player on the 540 × 960
/// screen, and every frame of the fight the height on the screen of each living fighter in view (the hero
/// and every ragdoll enemy, from the bounds of its body's parts through the main camera) is noted; the
/// median of those heights is the level's figure, the smallest of the levels' the summary.
/// </summary>
internal static class SizesBench
{
    // A fight that has not ended by then has shown enough of itself.
    private const float FightSeconds = 60f;

    public static int Run()
    {
        var mins = new List<float>();
        for (var level = 1; level <= 15; level++)
        {
            var heights = Fight(level);
            var median = Median(heights);
            mins.Add(median);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "sizes level={0} fighter_px={1:0.0}", level, median));
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  level {0}: {1} samples, 10th percentile {2:0.0} px, 90th {3:0.0} px",
                level, heights.Count, Percentile(heights, 0.1f), Percentile(heights, 0.9f)));
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "sizes min_fighter_px={0:0.0}", mins.Min()));
        return 0;
    }

    private static List<float> Fight(int level)
    {
        var data = Directory.CreateTempSubdirectory("kinet-sizes-");
        var heights = new List<float>();
        try
        {
            Prefs.Open(data.FullName);
            using var host = EngineHost.CreateHeadless();
            var options = GameOptions.Parse(["--headless", "--autoplay", "--levels", "1", "--level", level.ToString(CultureInfo.InvariantCulture)], out _)!;
            using var session = PlaySession.Begin(host, options, null, TextWriter.Null);
            GameBoot.Boot(options);
            session.Booted();
            var fought = 0f;
            while (!host.QuitRequested && fought < FightSeconds)
            {
                host.Frame();
                if (BattleMgr.Instance.state != BattleState.Game)
                {
                    continue;
                }

                fought += Time.DeltaTime;
                Sample(heights);
            }

            session.End();
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }

        return heights;
    }

    private static void Sample(List<float> into)
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }

        if (PlayerMgr.Instance.ItemView is { State: not (RoleState.None or RoleState.Die) } hero)
        {
            Add(cam, hero.controller, into);
        }

        foreach (var e in EnemyMgr.Instance.EnemyItemViewList)
        {
            if (e.State is not (RoleState.None or RoleState.Die))
            {
                Add(cam, e.controller, into);
            }
        }
    }

    // The screen box of the body's parts as drawn by their colliders (spheres and capsules by their outline
    // across the view, boxes by their corners); a fighter counts when the middle of that box is on the screen.
    private static void Add(Camera cam, KinetController? body, List<float> into)
    {
        if (body is null || body.Parts.Count == 0)
        {
            return;
        }

        var box = new ScreenBox(cam);
        foreach (var part in body.Parts)
        {
            var t = part.Transform;
            var scale = MathF.Abs(t.LossyScale.X);
            foreach (var c in part.GetComponents<Collider>())
            {
                switch (c)
                {
                    case SphereCollider sphere:
                        box.Ball(t.TransformPoint(sphere.Center), sphere.Radius * scale);
                        break;
                    case CapsuleCollider capsule:
                        var axis = capsule.Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
                        var half = MathF.Max(0f, capsule.Height / 2 - capsule.Radius);
                        box.Ball(t.TransformPoint(capsule.Center + axis * half), capsule.Radius * scale);
                        box.Ball(t.TransformPoint(capsule.Center - axis * half), capsule.Radius * scale);
                        break;
                    case BoxCollider cube:
                        for (var i = 0; i < 8; i++)
                        {
                            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * cube.Size;
                            box.Point(t.TransformPoint(cube.Center + corner));
                        }

                        break;
                }
            }
        }

        if (box.Behind)
        {
            return;
        }

        var mx = (box.LowX + box.HighX) / 2;
        var my = (box.LowY + box.HighY) / 2;
        if (mx >= 0 && mx <= Screen.Width && my >= 0 && my <= Screen.Height)
        {
            into.Add(box.HighY - box.LowY);
        }
    }

    private sealed class ScreenBox(Camera cam)
    {
        private readonly Vector3 up = cam.Transform.Up;
        private readonly Vector3 right = cam.Transform.Right;

        public float LowX = float.MaxValue, HighX = float.MinValue, LowY = float.MaxValue, HighY = float.MinValue;

        public bool Behind { get; private set; }

        public void Ball(Vector3 centre, float radius)
        {
            Point(centre + up * radius);
            Point(centre - up * radius);
            Point(centre + right * radius);
            Point(centre - right * radius);
        }

        public void Point(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            Behind |= s.Z <= 0;
            LowX = MathF.Min(LowX, s.X);
            HighX = MathF.Max(HighX, s.X);
            LowY = MathF.Min(LowY, s.Y);
            HighY = MathF.Max(HighY, s.Y);
        }
    }

    private static float Median(List<float> v) => Percentile(v, 0.5f);

    private static float Percentile(List<float> v, float q)
    {
        if (v.Count == 0)
        {
            return 0f;
        }

        var sorted = v.OrderBy(x => x).ToList();
        return sorted[(int)MathF.Min(sorted.Count - 1, MathF.Round(q * (sorted.Count - 1)))];
    }
}
