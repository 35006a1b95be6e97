/*
 * Measures a simulated body's gait in fixed-step runs and reports the figures as text. Run gives
 * each measurement its own headless EngineHost, while Strips sends one window through the same
 * Walk, Crate and GetUp methods with a callback that names screenshots. Each measuring method
 * builds a GaitStage, lets the body settle, then sets the stage's flags or throws a box, and reads
 * heights and positions after each frame. Settling has to come first, because it supplies the
 * standing height and the start position that later readings are compared with.
 */
using System.Globalization;
using System.Numerics;
using Kinet.Engine;
using Kinet.Game;

namespace Kinet.Bench.Gait;

/// <summary>
/// How a body moves, measured headless: ten seconds of walking at the enemies' speed (frames with both
/// feet off the floor, the pelvis's height range, steps a second), walking into a loose crate (the
/// pelvis's highest point), and a knock-down followed by getting up by itself (time to stand, overshoot
/// of the standing height, highest foot). <c>Strips</c> runs the same three in a window and writes a
/// frame every tenth of a second.
/// </summary>
internal static class GaitBench
{
    public const float WalkSeconds = 10f;
    private const float SettleSeconds = 1.5f;
    private const float CrateWalkSeconds = 10f;
    private const float GetUpWindowSeconds = 3f;
    private const float StopWalkSeconds = 3f;
    private const int StopPhases = 8;
    private const float StopPhaseSeconds = 0.05f;
    private const float StopWatchSeconds = 3f;
    /// <summary>
    /// Loops count frames, not clock time, so each duration above is divided by this: 10 s of
    /// walking is 600 frames.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    public static int Run()
    {
        WalkResult walk;
        CrateResult crate;
        GetUpResult getUp;
        StopResult stop;
        // Each host is disposed before the next one is created, so no body, crate or physics state
        // carries over between measurements.
        using (var host = EngineHost.CreateHeadless(FrameTime))
        {
            walk = Walk(host, drawn: false, null);
        }

        using (var host = EngineHost.CreateHeadless(FrameTime))
        {
            crate = Crate(host, drawn: false, null);
        }

        using (var host = EngineHost.CreateHeadless(FrameTime))
        {
            getUp = GetUp(host, drawn: false, null);
        }

        // Where a stop lands depends on the phase of the step it cuts, so it is tried across one step.
        var stops = new List<StopResult>();
        for (var i = 0; i < StopPhases; i++)
        {
            using var host = EngineHost.CreateHeadless(FrameTime);
            // The walks last 3.00, 3.05 and so on up to 3.35 s, so neighbouring stops are 3 frames
            // apart.
            stops.Add(Stop(host, StopWalkSeconds + i * StopPhaseSeconds));
        }

        // Distances are averaged, but the final speed is the maximum, so one run that has not come
        // to rest still shows.
        stop = new StopResult(stops.Average(r => r.Coast), stops.Average(r => r.Rest), stops.Max(r => r.FinalSpeed));
        var restMin = stops.Min(r => r.Rest);
        var restMax = stops.Max(r => r.Rest);

        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "walk: travelled {0:0.00} m, pelvis {1:0.000}..{2:0.000} m (standing {3:0.000}), torso tilt max {4:0.0} deg, fell {5}",
            walk.Travelled, walk.PelvisMin, walk.PelvisMax, walk.Standing, walk.TiltMax, walk.Fell));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "crate: pushed {0:0.00} m, crate top {1:0.00} m, body travelled {2:0.00} m, fell {3}",
            crate.CratePushed, crate.CrateTop, crate.Travelled, crate.Fell));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "getup: down {0:0.00} s, standing {1:0.000} m, pelvis max {2:0.000} m, fell again {3}",
            getUp.DownSeconds, getUp.Standing, getUp.PelvisMax, getUp.FellAgain));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stop: over {0} stops the pelvis coasts {1:0.000} m past the stop, swings back {2:0.000} m, rests {3:0.000} m from the stop ({4:0.000}..{5:0.000}), still moving up to {6:0.000} m/s",
            StopPhases, stop.Coast, stop.Coast - stop.Rest, stop.Rest, restMin, restMax, stop.FinalSpeed));

        // The summary goes to standard output as one line of key=value pairs, apart from the
        // readable lines on standard error. A getup_s of -1 means the standing height was not
        // reached, and falls are reported only on standard error.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "gait airborne_pct={0:0.0} pelvis_range_m={1:0.000} steps_per_s={2:0.00} crate_pelvis_max_m={3:0.000} getup_s={4:0.00} getup_overshoot_m={5:0.000} getup_feet_max_m={6:0.000}",
            walk.AirbornePct, walk.PelvisMax - walk.PelvisMin, walk.StepsPerSecond, crate.PelvisMax,
            getUp.Seconds, getUp.PelvisMax - getUp.Standing, getUp.FeetMax));
        return 0;
    }

    /// <summary>Writes frame strips of walking, the crate and a get-up into <paramref name="folder"/>.</summary>
    public static int Strips(string folder)
    {
        Directory.CreateDirectory(folder);
        // Maps a frame index to a file path, or to null when no picture is due. With from 120 and
        // count 24, frames 120, 126 up to 258 give walk-00 to walk-23. Indices start after
        // settling.
        Func<int, string?> Every(string name, int from, int count) => i =>
            i >= from && (i - from) % 6 == 0 && (i - from) / 6 < count ? Path.Combine(folder, $"{name}-{(i - from) / 6:00}.png") : null;

        // One window per process: the three runs share it, each on an emptied scene.
        using var host = EngineHost.CreateWindow(540, 960, "Kinet Brawl");
        // The loops turn seconds into frame counts at 1/60 s, so the window is given the same
        // frame time as the headless runs.
        host.FixedFrameTime = true;
        host.HeadlessFrameTime = FrameTime;
        Walk(host, drawn: true, Every("walk", 120, 24));
        // GaitStage adds a floor, a driver and a body without removing them, so the scene must be
        // emptied before the next stage is built.
        SceneManager.LoadEmpty("Crate");
        Crate(host, drawn: true, Every("crate", 0, 60));
        SceneManager.LoadEmpty("GetUp");
        GetUp(host, drawn: true, Every("getup", 0, 40));
        return 0;
    }

    private sealed record WalkResult(float AirbornePct, float PelvisMin, float PelvisMax, float StepsPerSecond, float Travelled, float Standing, float TiltMax, bool Fell);

    private sealed record CrateResult(float PelvisMax, float CratePushed, float CrateTop, float Travelled, bool Fell);

    // Along the heading, from where the pelvis was when the stop commands began; averaged over the stops.
    private sealed record StopResult(float Coast, float Rest, float FinalSpeed);

    /// <summary>
    /// Seconds runs from regaining balance to nearly full height, and DownSeconds covers the time
    /// off balance before that.
    /// </summary>
    private sealed record GetUpResult(float Seconds, float Standing, float PelvisMax, float FeetMax, float DownSeconds, bool FellAgain);

    private static WalkResult Walk(EngineHost host, bool drawn, Func<int, string?>? shot)
    {
        {
            var stage = new GaitStage(host, drawn);
            // The driver sends no commands while the body settles, so it has to be turned to the
            // heading here, before the walk.
            stage.Body.Rotate(stage.Heading);
            var standing = Settle(stage);
            var start = stage.Body.Root!.Transform.Position;
            var steps = stage.StepsStarted;
            stage.Walking = true;
            // Rounded because the float quotient can fall just under a whole number, and the cast
            // alone would then lose a frame.
            var frames = (int)MathF.Round(WalkSeconds / FrameTime);
            var airborne = 0;
            var min = float.PositiveInfinity;
            var max = float.NegativeInfinity;
            var tilt = 0f;
            var fell = false;
            for (var i = 0; i < frames; i++)
            {
                stage.Frame(shot?.Invoke(i));
                var y = stage.PelvisHeight;
                min = MathF.Min(min, y);
                max = MathF.Max(max, y);
                airborne += stage.BothFeetUp ? 1 : 0;
                tilt = MathF.Max(tilt, TorsoTilt(stage.Body));
                // Stays true once set, even if the body gets up again during the walk.
                fell |= !stage.Body.balanced;
            }

            // Only progress along the heading counts: sideways drift adds nothing and walking
            // backwards gives a negative figure.
            var travelled = Vector3.Dot(stage.Body.Root.Transform.Position - start, stage.Heading);
            return new WalkResult(100f * airborne / frames, min, max, (stage.StepsStarted - steps) / WalkSeconds, travelled, standing, tilt, fell);
        }
    }

    private static CrateResult Crate(EngineHost host, bool drawn, Func<int, string?>? shot)
    {
        {
            var stage = new GaitStage(host, drawn);
            // The crate's centre is at 0.3 m height and 0.8 m ahead, so it rests on the floor with
            // its near face 0.5 m from where the body spawns.
            var crate = stage.Crate(new Vector3(0f, GaitStage.CrateSize * 0.5f, 0.5f + GaitStage.CrateSize * 0.5f));
            Settle(stage);
            var crateStart = crate.Transform.Position;
            var start = stage.Body.Root!.Transform.Position;
            stage.Walking = true;
            var frames = (int)MathF.Round(CrateWalkSeconds / FrameTime);
            var max = float.NegativeInfinity;
            var top = 0f;
            var fell = false;
            for (var i = 0; i < frames; i++)
            {
                stage.Frame(shot?.Invoke(i));
                max = MathF.Max(max, stage.PelvisHeight);
                // A crate lying flat on the floor reads 0.3 + 0.3 = 0.6 m; more means it was
                // lifted or tipped.
                top = MathF.Max(top, crate.Transform.Position.Y + GaitStage.CrateSize * 0.5f);
                fell |= !stage.Body.balanced;
            }

            var pushed = Vector3.Dot(crate.Transform.Position - crateStart, stage.Heading);
            var travelled = Vector3.Dot(stage.Body.Root.Transform.Position - start, stage.Heading);
            return new CrateResult(max, pushed, top, travelled, fell);
        }
    }

    private static GetUpResult GetUp(EngineHost host, bool drawn, Func<int, string?>? shot)
    {
        {
            var stage = new GaitStage(host, drawn);
            var standing = Settle(stage);
            stage.ThrowAtTorso();
            // One counter runs through all three loops, so the screenshot callback sees
            // consecutive indices from the throw to the end.
            var frame = 0;
            // The throw gets one second to upset the body. If it stays balanced, the next loop
            // ends at once and the down time is 0.
            var limit = (int)(1f / FrameTime);
            while (stage.Body.balanced && frame < limit)
            {
                stage.Frame(shot?.Invoke(frame));
                frame++;
            }

            var knocked = frame;
            // Waits at most 10 s for balance to return; the window below starts even if the body
            // is still down.
            limit = frame + (int)(10f / FrameTime);
            while (!stage.Body.balanced && frame < limit)
            {
                stage.Frame(shot?.Invoke(frame));
                frame++;
            }

            var down = (frame - knocked) * FrameTime;
            var up = frame;
            var stoodAt = -1;
            // Both maxima start from the moment balance returns, so heights reached during the
            // fall are left out.
            var max = stage.PelvisHeight;
            var feet = MathF.Max(stage.RightSoleHeight, stage.LeftSoleHeight);
            var fellAgain = false;
            limit = frame + (int)(GetUpWindowSeconds / FrameTime);
            while (frame < limit)
            {
                stage.Frame(shot?.Invoke(frame));
                frame++;
                var y = stage.PelvisHeight;
                max = MathF.Max(max, y);
                feet = MathF.Max(feet, MathF.Max(stage.RightSoleHeight, stage.LeftSoleHeight));
                fellAgain |= !stage.Body.balanced;
                // Keeps only the first frame within 5 cm of standing height. Balance at frame 150
                // and standing at frame 180 give 0.5 s.
                if (stoodAt < 0 && y >= standing - 0.05f)
                {
                    stoodAt = frame;
                }
            }

            // -1: it never came within 5 cm of its standing height.
            var seconds = stoodAt < 0 ? -1f : (stoodAt - up) * FrameTime;
            return new GetUpResult(seconds, standing, max, feet, down, fellAgain);
        }
    }

    // Walks, then gets a stop command every physics step for a few seconds, as an enemy reaching the hero
    // does: how far the pelvis coasts on, and how much of that the planted legs pull back.
    private static StopResult Stop(EngineHost host, float walkSeconds)
    {
        var stage = new GaitStage(host, drawn: false);
        stage.Body.Rotate(stage.Heading);
        Settle(stage);
        stage.Walking = true;
        for (var i = 0; i < (int)MathF.Round(walkSeconds / FrameTime); i++)
        {
            stage.Frame();
        }

        // Must be cleared, because the stage's driver checks Walking first and would never reach
        // the stop command.
        stage.Walking = false;
        stage.Stopping = true;
        var from = Vector3.Dot(stage.Body.Root!.Transform.Position, stage.Heading);
        var coast = 0f;
        var along = 0f;
        for (var i = 0; i < (int)MathF.Round(StopWatchSeconds / FrameTime); i++)
        {
            stage.Frame();
            // The last value is where the pelvis rests, while coast keeps the furthest point. A
            // peak of 0.12 m and an end at 0.08 m mean it swung back 0.04 m.
            along = Vector3.Dot(stage.Body.Root.Transform.Position, stage.Heading) - from;
            coast = MathF.Max(coast, along);
        }

        // Height is dropped, so vertical bobbing does not count as still moving.
        var v = stage.Body.PartBody(KinetController.RootIndex).Velocity;
        return new StopResult(coast, along, new Vector2(v.X, v.Z).Length());
    }

    // Lets a fresh body settle; returns its standing pelvis height, the mean over the last half second.
    private static float Settle(GaitStage stage)
    {
        var frames = (int)MathF.Round(SettleSeconds / FrameTime);
        // Of the 90 settling frames only the last 30 are averaged, which leaves out the first drop
        // onto the floor and evens out small sway.
        var tail = (int)MathF.Round(0.5f / FrameTime);
        var sum = 0f;
        for (var i = 0; i < frames; i++)
        {
            stage.Frame();
            if (i >= frames - tail)
            {
                sum += stage.PelvisHeight;
            }
        }

        return sum / tail;
    }

    private static float TorsoTilt(KinetController body)
    {
        var up = Vector3.Transform(Vector3.UnitY, body.Body!.Transform.Rotation);
        // The Y part of the torso's up axis is the cosine of its tilt: 1 gives 0 degrees, 0 gives
        // 90. Rounding can push it just past 1, where Acos returns NaN and would spoil the running
        // maximum, hence the clamp.
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * Quat.Rad2Deg;
    }
}
