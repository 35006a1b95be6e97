/*
 * Checks by automatic play whether fighters and weapons stay inside the arena, and pictures the
 * hardest case by hand. ArenaBench.Run plays the seeds one after another, each in a fresh headless
 * session with its own settings folder, and adds up their tallies. Within a session ArenaWatch is
 * called from two sides: AfterStep from a behaviour's FixedUpdate, to measure bodies against the
 * walls, and AfterFrame from the host, to count deaths and notice new battles. Battles and
 * timeouts come from the session's text output instead, which LineCounter reads. ArenaStrips is
 * separate: it stages a fight at a wall in a window and saves pictures.
 */
using System.Globalization;
using System.Numerics;
using Kinet.Bench.Shots;
using Kinet.Engine;
using Kinet.Game;
using Object = Kinet.Engine.Object;

namespace Kinet.Bench.Fights;

/// <summary>The automatic player headless over all fifteen levels for each seed, watching every fight for
/// bodies that leave the arena: past a wall's inner face (inside it, over it, beyond it, in what lies
/// outside), standing on a wall's top, a pelvis flung more than 4 m up, and enemies that die where the
/// battle camera does not show them. Prints one line per noted event, one per seed and the summary last.</summary>
public static class ArenaBench
{
    public const int DefaultSeeds = 8;

    /// <summary>A pelvis higher than this above the floor is a launch.</summary>
    public const float LaunchHeight = 4f;

    public static int Run(int seeds)
    {
        var total = new Tally();
        var started = System.Diagnostics.Stopwatch.StartNew();
        for (var seed = 1; seed <= seeds; seed++)
        {
            var t = RunSeed(seed);
            Console.WriteLine(t.Line($"arena-seed seed={seed} "));
            total.Add(t);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"arena-time wall_clock_s={started.Elapsed.TotalSeconds:0.0}"));
        Console.WriteLine(total.Line("arena "));
        // Events are only reported, so finding escapes or launches does not change the exit code.
        return 0;
    }

    /// <summary>
    /// Plays one seed from boot to shutdown and returns what was seen. The host and the session are
    /// disposed before the finally block resets the settings and deletes their folder.
    /// </summary>
    private static Tally RunSeed(int seed)
    {
        var data = Directory.CreateTempSubdirectory("kinet-arena-");
        var output = new LineCounter();
        try
        {
            var args = new[] { "--headless", "--autoplay", "--levels", "15", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data.FullName };
            // Options that cannot be parsed give null, and the parser's message becomes the
            // exception's text.
            var options = GameOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
            Prefs.Open(data.FullName);
            using var host = EngineHost.CreateHeadless();
            using var session = PlaySession.Begin(host, options, null, output);
            GameBoot.Boot(options);
            session.Booted();
            // The watch reads the running battle from the session's log, so it can be made only
            // once the session has begun.
            var watch = new ArenaWatch(session.Log!, seed);
            var go = new GameObject("ArenaWatch");
            // The component lets the watch run in every fixed step; the FrameEnded handler below
            // covers what is judged once per frame.
            go.AddComponent<ArenaWatchStep>().Watch = watch;
            host.FrameEnded += watch.AfterFrame;
            host.Run(session.Frames);
            host.FrameEnded -= watch.AfterFrame;
            GameBoot.Shutdown(options);
            session.End();
            // Read after the session has ended, so that a battle line written as late as End is
            // still counted.
            watch.Tally.Battles = output.Battles;
            watch.Tally.Timeouts = output.Timeouts;
            return watch.Tally;
        }
        finally
        {
            Prefs.Reset();
            data.Delete(recursive: true);
        }
    }

    /// <summary>What the fights of one or more runs came to.</summary>
    internal sealed class Tally
    {
        public int Battles;
        public int Kills;
        public int Escapes;
        public double WallSeconds;
        public int Launches;
        public float MaxPelvis;
        public int UnseenKills;
        public int Timeouts;

        /// <summary>
        /// Everything is summed except MaxPelvis, which keeps the higher of the two: runs with
        /// peaks of 2.1 and 3.4 give 3.4.
        /// </summary>
        public void Add(Tally o)
        {
            Battles += o.Battles;
            Kills += o.Kills;
            Escapes += o.Escapes;
            WallSeconds += o.WallSeconds;
            Launches += o.Launches;
            MaxPelvis = MathF.Max(MaxPelvis, o.MaxPelvis);
            UnseenKills += o.UnseenKills;
            Timeouts += o.Timeouts;
        }

        public string Line(string head) => string.Create(CultureInfo.InvariantCulture,
            $"{head}battles={Battles} kills={Kills} escapes={Escapes} wall_s={WallSeconds:0.00} launches={Launches} max_pelvis_m={MaxPelvis:0.00} unseen_kills={UnseenKills} timeouts={Timeouts}");
    }

    /// <summary>Counts the automatic player's battle lines (a timeout ends the run).</summary>
    private sealed class LineCounter : TextWriter
    {
        /// <summary>
        /// The characters of the line now being written; a last line without a line break stays
        /// here and is not counted.
        /// </summary>
        private readonly System.Text.StringBuilder line = new();

        public int Battles { get; private set; }

        public int Timeouts { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base TextWriter passes its other Write and WriteLine overloads down to this one, so
        /// overriding it catches all text. Characters are gathered until a line feed, and then the
        /// whole line is judged.
        /// </summary>
        public override void Write(char value)
        {
            if (value != '\n')
            {
                line.Append(value);
                return;
            }

            var s = line.ToString();
            line.Clear();
            if (s.StartsWith("battle ", StringComparison.Ordinal))
            {
                Battles++;
                // The line is passed on to the console with a prefix, so "battle ..." is printed
                // as "arena-battle ...".
                Console.WriteLine("arena-" + s);
                if (s.Contains("result=timeout", StringComparison.Ordinal))
                {
                    Timeouts++;
                }
            }
        }
    }

    private sealed class ArenaWatchStep : Behaviour
    {
        public ArenaWatch? Watch;

        // Runs before the step's physics: what it sees is where the last step left every body.
        protected internal override void FixedUpdate() => Watch?.AfterStep();
    }

    /// <summary>One walled side: the drawn wall's box, and which way is out.</summary>
    private readonly record struct Wall(string Name, Vector3 Min, Vector3 Max, int Axis, int Out)
    {
        /// <summary>How far past the inner face a point lies (positive: past it); a point beside the wall's
        /// ends (off an open edge next to it) is not past it.</summary>
        public float Past(Vector3 p)
        {
            // The coordinate that runs along the wall's length: a wall facing along X (Axis 0) is
            // long in Z, and the others are long in X.
            var along = Axis == 0 ? p.Z : p.X;
            if (along < (Axis == 0 ? Min.Z : Min.X) || along > (Axis == 0 ? Max.Z : Max.X))
            {
                // Negative infinity fails every "past the face" test, whatever the point's other
                // coordinates.
                return float.NegativeInfinity;
            }

            // The inner face is Min when out is positive and Max when it is negative. For a right
            // wall from X 5.0 to 5.4, a point at 5.1 gives 0.1; for a left wall from -5.4 to -5.0,
            // a point at -5.1 also gives 0.1.
            return Out > 0 ? Get(p) - Get(Min) : Get(Max) - Get(p);
        }

        /// <summary>
        /// True above the top and no farther out than the outer face. It does not ask whether the
        /// point is past the inner face, so the caller checks that Past is positive first. With a
        /// wall 0.4 thick, a high point 0.1 past the face is over the top, and one 0.6 past is
        /// beyond the wall.
        /// </summary>
        public bool OverTop(Vector3 p)
        {
            var thickness = Get(Max) - Get(Min);
            var other = Axis == 0 ? p.Z : p.X;
            var lo = Axis == 0 ? Min.Z : Min.X;
            var hi = Axis == 0 ? Max.Z : Max.X;
            return p.Y > Max.Y && Past(p) <= thickness && other >= lo && other <= hi;
        }

        /// <summary>
        /// The component across the wall: X for Axis 0, Z for any other value (the table in
        /// ReadLevel uses 2).
        /// </summary>
        private float Get(Vector3 v) => Axis == 0 ? v.X : v.Z;
    }

    private sealed class ArenaWatch
    {
        private readonly BattleLog log;
        private readonly int seed;
        private readonly List<Wall> walls = new();
        /// <summary>
        /// Owners whose escape is already counted in this battle, so that each counts once per
        /// fight however many of its bodies get out.
        /// </summary>
        private readonly HashSet<GameObject> escaped = new();
        /// <summary>
        /// Owners now in a launch; they leave the set when the pelvis comes down far enough, and
        /// can then be counted again.
        /// </summary>
        private readonly HashSet<GameObject> launched = new();
        /// <summary>
        /// Enemies whose death is already counted in this battle, since the Die state can last for
        /// many frames.
        /// </summary>
        private readonly HashSet<EnemyItemView> dead = new();
        /// <summary>
        /// Filled anew by Gather in each step. The pelvis is null for loose weapons, which are
        /// checked against the walls but not for launches.
        /// </summary>
        private readonly List<(GameObject Owner, string Who, Transform? Pelvis)> owners = new();
        /// <summary>
        /// The level that the walls were read from; another level object makes ReadLevel read them
        /// again.
        /// </summary>
        private GameObject? levelSeen;
        private bool wasInBattle;
        /// <summary>
        /// The fixed time of the last on-wall line, shared by all owners.
        /// </summary>
        private float wallNoted;
        private bool stuckNoted;

        public ArenaWatch(BattleLog log, int seed)
        {
            this.log = log;
            this.seed = seed;
        }

        public Tally Tally { get; } = new();

        /// <summary>
        /// The place in the run that heads each note: seed, level and battle time, or the seed
        /// alone when no battle runs.
        /// </summary>
        private string Where => log.Running is { } r ? string.Create(CultureInfo.InvariantCulture, $"seed={seed} level={r.Template} t={r.Seconds:0.00}") : $"seed={seed}";

        public void AfterStep()
        {
            if (log.Running is null)
            {
                return;
            }

            // The walls and the owners must both be up to date before the loops below use them.
            ReadLevel();
            Gather();
            // One flag for the whole step, so three bodies on walls at once still add a single
            // step's time to WallSeconds.
            var onWall = false;
            foreach (var (owner, who, pelvis) in owners)
            {
                if (pelvis is not null && Object.IsAlive(pelvis.GameObject))
                {
                    var h = pelvis.Position.Y;
                    Tally.MaxPelvis = MathF.Max(Tally.MaxPelvis, h);
                    // Counting starts above 4 m and is armed again only below 3 m, so a pelvis
                    // hovering around the limit is one launch. Heights of 4.2, 3.5 and 4.1 count
                    // once; 4.2, 2.9 and 4.1 count twice.
                    if (h > LaunchHeight && launched.Add(owner))
                    {
                        Tally.Launches++;
                        Note("launch", who, pelvis.Name, pelvis.Position);
                    }
                    else if (h < LaunchHeight - 1f)
                    {
                        launched.Remove(owner);
                    }
                }

                foreach (var rb in owner.GetComponentsInChildren<Rigidbody>())
                {
                    if (!rb.GameObject.ActiveInHierarchy)
                    {
                        continue;
                    }

                    // The centre of mass decides, so a limb that merely dips into the wall's face
                    // is not counted.
                    var p = rb.WorldCenterOfMass;
                    foreach (var w in walls)
                    {
                        if (w.Past(p) <= 0f)
                        {
                            continue;
                        }

                        if (w.OverTop(p))
                        {
                            onWall = true;
                            // At most one line a second is printed for all owners together, while
                            // the time on the wall goes on being summed.
                            if (Time.FixedTime - wallNoted > 1f)
                            {
                                wallNoted = Time.FixedTime;
                                Note("on-wall", who, rb.Name + " " + w.Name, p);
                            }
                        }
                        else if (escaped.Add(owner))
                        {
                            // Reached for the first escaping body of an owner in a battle; the set
                            // turns away its other bodies and later steps.
                            Tally.Escapes++;
                            Note("escape", who, rb.Name + " " + w.Name, p);
                        }

                        // A body is judged by the first wall it is past, so one out at a corner is
                        // not counted for two walls.
                        break;
                    }
                }
            }

            if (onWall)
            {
                Tally.WallSeconds += Time.FixedDeltaTime;
            }
        }

        /// <summary>After the frame is drawn: an enemy that died this frame, seen or not by the battle camera.</summary>
        public void AfterFrame()
        {
            var inBattle = log.Running is not null;
            // A battle seen at the end of this frame but not of the last is a new one, and its
            // fighters may be counted afresh.
            if (inBattle && !wasInBattle)
            {
                escaped.Clear();
                launched.Clear();
                dead.Clear();
            }

            wasInBattle = inBattle;
            if (!inBattle)
            {
                return;
            }

            // A fight this long is likely stuck: say where everyone is, once.
            if (log.Running is { Seconds: > 120f } && !stuckNoted)
            {
                stuckNoted = true;
                foreach (var view in EnemyMgr.Instance.EnemyItemViewList)
                {
                    if (view.State != RoleState.None && view.BodyTR is { } b)
                    {
                        Note("long-fight", $"{view.weaponType} state={view.State} blood={view.Blood}", "", b.Position);
                    }
                }

                if (PlayerMgr.Instance.ItemView?.BodyTR is { } hb)
                {
                    Note("long-fight", $"Hero state={PlayerMgr.Instance.ItemView.State}", "", hb.Position);
                }
            }
            else if (log.Running is { Seconds: < 1f })
            {
                // The first second of a battle arms the long-fight report again for that battle.
                stuckNoted = false;
            }

            foreach (var view in EnemyMgr.Instance.EnemyItemViewList)
            {
                // The set is touched only for enemies in the Die state, so Add succeeds once per
                // enemy and battle, in the first frame that shows it dead.
                if (view.State != RoleState.Die || !dead.Add(view))
                {
                    continue;
                }

                Tally.Kills++;
                var cam = CameraMgr.Instance.camera ?? Camera.Main;
                // Without a body or a camera the kill still counts, but it is not called unseen.
                if (view.BodyTR is { } body && cam is not null && !InView(cam, body.Position))
                {
                    Tally.UnseenKills++;
                    var s = cam.WorldToScreenPoint(body.Position);
                    Note("unseen-kill", view.weaponType.ToString(), string.Create(CultureInfo.InvariantCulture, $"screen=({s.X:0},{s.Y:0},{s.Z:0.0})"), body.Position);
                }
            }
        }

        private static bool InView(Camera cam, Vector3 p)
        {
            var s = cam.WorldToScreenPoint(p);
            // The depth must lie beyond the near plane, because a point behind the camera can
            // still project to coordinates within the screen. The screen's edges count as in view.
            return s.Z > cam.NearClipPlane && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height;
        }

        private void Note(string kind, string who, string what, Vector3 p) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"arena-{kind} {Where} who={who} {what} at=({p.X:0.00},{p.Y:0.00},{p.Z:0.00})"));

        private void ReadLevel()
        {
            var level = LevelMgr.Instance.LevelGO;
            // While there is no level object, the walls last read are kept.
            if (ReferenceEquals(level, levelSeen) || level is null)
            {
                return;
            }

            levelSeen = level;
            walls.Clear();
            // Each wall's name, the axis it faces along (0 for X, 2 for Z) and the sign of the
            // outward direction on that axis.
            foreach (var (name, axis, dir) in new[] { ("WallLeft", 0, -1), ("WallRight", 0, 1), ("WallBack", 2, 1), ("WallNear", 2, -1) })
            {
                var t = level.Transform.Find("Arena/Walls/" + name);
                var r = t?.GameObject.GetComponent<MeshRenderer>();
                if (t is null || r is null)
                {
                    // A side without a wall or a mesh is left open, and nothing is counted as past
                    // it.
                    continue;
                }

                // The box is built from the drawn mesh's centre and size along the world axes,
                // with no rotation applied. A centre at X 5.2 and a size of 0.4 give 5.0 to 5.4.
                var half = r.Size * 0.5f;
                var c = t.Position + r.Offset;
                walls.Add(new Wall(name, c - half, c + half, axis, dir));
            }
        }

        private void Gather()
        {
            owners.Clear();
            if (PlayerMgr.Instance.ItemView is { ItemGO: { } hero } hv && Object.IsAlive(hero))
            {
                owners.Add((hero, "Hero", hv.BodyTR));
            }

            foreach (var view in EnemyMgr.Instance.EnemyItemViewList)
            {
                // Only the None state is left out, so fallen enemies are still watched and a body
                // flung out while dying counts as an escape.
                if (view.State != RoleState.None && view.ItemGO is { } go && Object.IsAlive(go))
                {
                    owners.Add((go, view.weaponType.ToString(), view.BodyTR));
                }
            }

            if (EnemyMgr.Instance.WeaponRoot is { } weapons && Object.IsAlive(weapons))
            {
                foreach (var child in weapons.Children)
                {
                    // Each child of the weapon root is an owner of its own, so a loose weapon's
                    // escape is not charged to its former holder.
                    owners.Add((child.GameObject, "Weapon:" + child.Name, null));
                }
            }
        }
    }
}

/// <summary>Pictures, in the window, the hero spinning next to a wall with the enemies packed between it
/// and the wall, then dashing at the wall: a frame every 0.1 s for three seconds and two.</summary>
public static class ArenaStrips
{
    /// <summary>
    /// The side is 1 for the right wall and -1 for the left. It picks the wall, but it also scales
    /// the distances and gives the dash its direction, so other values would shift the whole
    /// set-up.
    /// </summary>
    public static int Run(string folder, int level, float side)
    {
        var args = new[] { "--level", level.ToString(CultureInfo.InvariantCulture) };
        using var w = new ShotWindow(folder, args, "kinet-strips-");
        w.Seconds(1f);
        MainWindow.Instance!.btnStart!.OnClick.Invoke();
        w.Until(() => BattleMgr.Instance.state == BattleState.Game, 3f);
        var walls = LevelMgr.Instance.LevelGO!.Transform.Find(side > 0 ? "Arena/Walls/WallRight" : "Arena/Walls/WallLeft")!;
        var r = walls.GameObject.GetComponent<MeshRenderer>()!;
        // Half the wall's thickness from its centre towards the arena: 5.2 and 0.4 give 5.0 on the
        // right, and -5.2 gives -5.0 on the left.
        var face = walls.Position.X - side * r.Size.X / 2;
        var hero = PlayerMgr.Instance.ItemView!;
        // So much blood, here and for the enemies below, is meant to keep everyone standing
        // through all the pictures.
        hero.SetBlood(1_000_000);
        var enemies = EnemyMgr.Instance.GetActiveEnemy();
        const float z = 3f;
        Place(hero.controller!, new Vector3(face - side * 1.6f, 0f, z));
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].SetBlood(1_000_000);
            // The enemies are spread evenly on an oval between hero and wall, 0.7 to 1.4 from the
            // face, while the hero stands at 1.6. Four of them stand 1.4, 1.05, 0.7 and 1.05 from
            // it, at z 3, 4.1, 3 and 1.9.
            var a = i * MathF.Tau / enemies.Count;
            Place(enemies[i].controller!, new Vector3(face - side * (0.7f + 0.35f * (1f + MathF.Cos(a))), 0f, z + 1.1f * MathF.Sin(a)));
        }

        // A short wait lets the bodies settle after being moved, before the spin begins.
        w.Seconds(0.3f);
        hero.UseSkill(DrawType.Circle);
        for (var i = 0; i < 30; i++)
        {
            w.Shot(string.Create(CultureInfo.InvariantCulture, $"spin-level{level}-{i:00}"));
            w.Seconds(0.1f);
        }

        // Then dragged at the wall: every dash step flings the right hand at it.
        for (var i = 0; i < 20; i++)
        {
            hero.MoveToTarget(new Vector2(side, 0f));
            w.Shot(string.Create(CultureInfo.InvariantCulture, $"dash-level{level}-{i:00}"));
            w.Seconds(0.1f);
        }

        return 0;
    }

    /// <summary>
    /// Reset takes a transform and not a point, so a passing object carries the position there and
    /// is destroyed right after.
    /// </summary>
    private static void Place(KinetController controller, Vector3 at)
    {
        var point = new GameObject("Spot");
        point.Transform.Position = at;
        controller.Reset(point.Transform);
        Object.Destroy(point);
    }
}
