/*
 * Behaviours that make the engine's lifecycle calls visible to tests. Recorder appends a line per
 * call to one static list, so the order of calls across several objects can be read from it, and
 * Driver only runs a delegate on update. Because the list is static, a test has to put its own in
 * place before the recorded calls begin.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Writes "label:Call" into a shared journal for every lifecycle call.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Strips the suffix a copied object's name carries, so "A(Clone)" is written as "A:Awake",
    /// just like its source.
    /// </summary>
    private string Label => SceneObject.Name.Replace("(Clone)", string.Empty);

    /// <summary>Where new recorders write; set by each test.</summary>
    public static List<string> Sink = new();

    public Action<Recorder>? OnUpdateAction;

    private static List<string> Journal => Sink;

    protected internal override void Awake() => Journal.Add($"{Label}:Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}:OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}:Start");

    protected internal override void Update()
    {
        // Written before the action runs, so calls the action sets off come after this Update in
        // the journal.
        Journal.Add($"{Label}:Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Label}:LateUpdate");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}:FixedUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}:OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}:OnDestroy");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Label}:Quit");
}

/// <summary>Runs a test's action in its per-frame call.</summary>
internal sealed class Driver : Behaviour
{
    public Action? OnUpdateAction;

    protected internal override void Update() => OnUpdateAction?.Invoke();
}
