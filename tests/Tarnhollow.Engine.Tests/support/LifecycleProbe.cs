/*
 * Seven lifecycle overrides append their own method name to one shared list, so a test can compare
 * the whole sequence, repeats included, with the one it expects. Nothing here empties the list
 * between steps.
 */
namespace Tarnhollow.Engine.Tests;

/// <summary>Writes down every lifecycle call it gets, in order.</summary>
sealed class LifecycleProbe : Component
{
    public List<string> Calls { get; } = [];

    protected internal override void Awake() => Calls.Add("Awake");
    protected internal override void OnEnable() => Calls.Add("OnEnable");
    protected internal override void Start() => Calls.Add("Start");
    protected internal override void Update() => Calls.Add("Update");
    protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    protected internal override void OnDisable() => Calls.Add("OnDisable");
    protected internal override void OnDestroy() => Calls.Add("OnDestroy");
}
