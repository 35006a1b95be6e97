/*
 * Records lifecycle callbacks as "Label.Callback" strings in one static list, so the order of
 * calls across several recorders can be compared. Entries outlast the objects that wrote them, so
 * a check of the whole list needs it cleared first.
 */
namespace Kinet.Engine.Tests.Core;

/// <summary>Writes every lifecycle callback it receives into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    public static List<string> Journal { get; } = new();

    /// <summary>
    /// Read at each callback: one that runs before this is set is recorded under "r", as "r.Awake".
    /// </summary>
    public string Label = "r";

    protected internal override void Awake() => Journal.Add(Label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start() => Journal.Add(Label + ".Start");

    protected internal override void Update() => Journal.Add(Label + ".Update");

    protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");

    protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}
