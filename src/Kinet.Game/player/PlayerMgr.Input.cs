using System.Collections;
using Kinet.Gestures;
using Kinet.Game.App;
using Kinet.Game.Content;

namespace Kinet.Game.Player;

// The finger's side of the hero: pointer events become dash steps, a drawn line and stroke data, and a
// released stroke goes to the recognizer on a worker thread.
public sealed partial class PlayerMgr
{
    public const float RAY_DIS = 100.0f;
    public const float LIMIT_DRAW = 15.0f;

    public Camera? camera;
    public LineProxy? line;
    public Vector2 lastInputPos;
    public Vector3 lastPos;
    public Vector3 lastHitPos;
    public bool ctrlDown;
    public List<LineProxy> lineProxyList = new();
    public List<Vector3> linePosList = new();
    public StrokeData data = new();

    public GestureRecognizer? recognizer;
    public float scoreToAccept = 0.75f;

    /// <summary>
    /// Whether the recognition routine recognizes the stroke at once in its first step instead of on a worker it looks at once per frame;
    /// null follows the host: it waits when the run must follow from its input alone (headless, a recording or a
    /// replay). A result then reaches the hero in the frame of the release whatever the machine's thread timing,
    /// so replayed pointer events dispatch at the same step as recorded. Otherwise the worker's result is picked
    /// up by the first frame after it ends.
    /// </summary>
    public bool? waitForRecognition;

    // Counts the restarts, so a recognition that outlives one is dropped instead of reaching a cleared body.
    private int heroEpoch;

    // Finds the input camera and the recognizer; runs in Init, before any stroke.
    partial void InitInput()
    {
        camera = Object.FindObjectsOfType<Camera>().FirstOrDefault(c => c.GameObject.Tag == "UICamera");
        if (camera is null)
        {
            Log.Error("PlayerMgr: no camera tagged UICamera");
        }

        recognizer = ObjectPool.Instance.Get("Env", "Recognizer", false)?.GetComponent<GestureRecognizer>();
        if (recognizer is null)
        {
            Log.Error("PlayerMgr: no gesture recognizer");
        }
    }

    public Vector3? CheckHit(Vector2 point) => ToolMgr.RayToPoint(point, RAY_DIS, "CreateArea", camera);

    public void OnCtrlDown(object[] _objs)
    {
        if (PointerOf(_objs) is { } p)
        {
            CheckDown(p);
        }
    }

    public void CheckDown(Vector2 dataPoint) => CheckDown(dataPoint, CheckHit(dataPoint));

    // Starts the line at the input-area point under the pointer, when there is one.
    private void CheckDown(Vector2 dataPoint, Vector3? floorHit)
    {
        lastInputPos = dataPoint;
        if (floorHit is not { } hit)
        {
            return;
        }

        lastHitPos = hit;
        if (line is null)
        {
            CreateLine();
            data.Lines.Add(new StrokeLine());
        }

        lastPos = hit;
        AddLinePos(hit);
        ctrlDown = true;
    }

    public void OnCtrlDrag(object[] _objs)
    {
        if (PointerOf(_objs) is not { } p || CheckHit(p) is not { } h)
        {
            return;
        }

        if (!ctrlDown)
        {
            CheckDown(p, h);
            return;
        }

        if (Vector2.Distance(lastInputPos, p) <= LIMIT_DRAW)
        {
            return;
        }

        var d = h - lastHitPos;
        if (d.LengthSquared() > 0f)
        {
            d = Vector3.Normalize(d);
            ItemView?.MoveToTarget(new Vector2(d.X, d.Y));
        }

        lastHitPos = h;
        lastInputPos = p;
        AddLinePos(h);
    }

    public void OnCtrlUp(object[] _objs)
    {
        if (!ctrlDown)
        {
            return;
        }

        CoDelegator.RunRoutine(RecognizeShape());
        ctrlDown = false;
        line?.HideLine();
        line = null;
        data.Lines.Clear();
        linePosList.Clear();
    }

    public void OnHideLine(object[] _objs)
    {
        foreach (var proxy in lineProxyList)
        {
            proxy.ClearData();
        }

        line = null;
    }

    // The restart's part of the input: every line cleared at once, the stroke emptied, and recognitions still
    // running cut off from the hero whose body the restart clears.
    partial void ClearInput()
    {
        heroEpoch++;
        foreach (var proxy in lineProxyList)
        {
            proxy.ClearData();
        }

        line = null;
        data.Lines.Clear();
        linePosList.Clear();
    }

    // The frame step of the pooled lines (their fading).
    partial void TickInput()
    {
        foreach (var proxy in lineProxyList)
        {
            proxy.Tick();
        }
    }

    public void CreateLine()
    {
        line = null;
        foreach (var proxy in lineProxyList)
        {
            if (proxy.State == ItemState.None)
            {
                line = proxy;
                break;
            }
        }

        if (line is null)
        {
            var go = ObjectPool.Instance.Get("Env", "Line", false);
            if (go is null)
            {
                Log.Error("PlayerMgr: no line template");
                return;
            }

            line = new LineProxy(go);
            lineProxyList.Add(line);
        }

        line.SetData();
    }

    public void AddLinePos(Vector3 pos)
    {
        var points = data.LastLine?.Points;
        if (pos != lastPos)
        {
            var mid = (lastPos + pos) / 2f;
            foreach (var q in ToolMgr.Bezier(lastPos, mid, pos, 10))
            {
                AddPos(q);
                points?.Add(new Vector2(q.X, q.Y));
            }
        }
        else
        {
            points?.Add(new Vector2(pos.X, pos.Y));
            AddPos(pos);
        }

        lastPos = pos;
        line?.SetLine(linePosList);
    }

    public void AddPos(Vector3 pos)
    {
        if (linePosList.Count >= 1000)
        {
            linePosList.RemoveAt(0);
        }

        linePosList.Add(pos);
    }

    /// <summary>Recognises the stroke just released on a worker thread and dispatches its pattern once the
    /// worker has ended (at once and on this thread when the routine waits for it: see
    /// <see cref="waitForRecognition"/>). Its first step runs inside the release, before the stroke data is
    /// emptied.</summary>
    public IEnumerator RecognizeShape()
    {
        var sizedData = new StrokeData(data.Lines);
        var matcher = recognizer;
        var epoch = heroEpoch;
        RecognitionResult? result = null;
        Exception? failure = null;
        void Recognize()
        {
            try
            {
                result = matcher is null ? null : matcher.Recognize(sizedData, true);
            }
            catch (Exception e)
            {
                // Logged by the routine, in frame order with everything else the main thread writes.
                failure = e;
            }
        }

        if (waitForRecognition ?? EngineHost.Current?.Deterministic ?? true)
        {
            // Waited for at once anyway: done here, without a thread to start and join for each stroke
            // (a quarter of a millisecond each, half the recognition's own time).
            Recognize();
        }
        else
        {
            var thread = new Thread(Recognize)
            {
                IsBackground = true,
                Name = "Recognize",
            };
            thread.Start();
            while (thread.IsAlive)
            {
                yield return null;
            }

            // Seeing the thread ended is the hand-over: join to make its writes visible here.
            thread.Join();
        }

        if (failure is not null)
        {
            Log.Error("RecognizeShape: the recognizer failed: " + failure);
        }
        else if (result is { } r)
        {
            var id = r.Pattern is not null && r.Score >= scoreToAccept ? r.Pattern.Id : "None";
            if (epoch == heroEpoch)
            {
                RecognizeCallBack(id, sizedData.LastLine?.Points);
            }
        }

        yield return null;
    }

    public void RecognizeCallBack(string id, List<Vector2>? points)
    {
        if (id == "Circle" && ItemView is { } hero && hero.State != RoleState.None)
        {
            hero.UseSkill(DrawType.Circle);
        }
    }

    private static Vector2? PointerOf(object[] _objs) =>
        _objs is { Length: > 0 } && _objs[0] is PointerEventData e ? e.Position : null;
}
