namespace Tarnhollow.Engine.Tests;

/// <summary>A component whose updates run whatever the test hands it; also a plain owner for routines.</summary>
sealed class Hooks : Component
{
    public Action? OnUpdate { get; set; }
    public Action? OnLateUpdate { get; set; }

    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void LateUpdate() => OnLateUpdate?.Invoke();
}
