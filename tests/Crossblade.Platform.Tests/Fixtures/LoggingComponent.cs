using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tests.Fixtures;

/// <summary>Writes every lifecycle step it receives into a shared list as "Label.Step".</summary>
public sealed class LoggingComponent : Component
{
    public List<string> Log { get; set; } = new();

    public string Label { get; set; } = "?";

    /// <summary>Runs once, inside the next update, after the update has been logged.</summary>
    public Action? DuringNextUpdate { get; set; }

    protected internal override void OnCreate() => Log.Add($"{Label}.Create");

    protected internal override void OnEnable() => Log.Add($"{Label}.Enable");

    protected internal override void OnStart() => Log.Add($"{Label}.Start");

    protected internal override void OnUpdate()
    {
        Log.Add($"{Label}.Update");
        var hook = DuringNextUpdate;
        DuringNextUpdate = null;
        hook?.Invoke();
    }

    protected internal override void OnLateUpdate() => Log.Add($"{Label}.Late");

    protected internal override void OnDisable() => Log.Add($"{Label}.Disable");

    protected internal override void OnDestroy() => Log.Add($"{Label}.Destroy");
}
