using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Tests.Core;

/// <summary>Shared list of calls, in the order they happened ("Name.call").</summary>
internal sealed class CallLog : List<string>;

/// <summary>A component that writes every lifecycle call it gets into a call log, and can run an action per call.</summary>
internal class Recorder : Component
{
    public CallLog Calls = new();

    public string Label = "";

    public Action<Recorder>? OnUpdateDo;

    public Action<Recorder>? OnStartDo;

    private string Who => Label.Length > 0 ? Label : Name;

    protected internal override void OnCreate()
    {
        Calls.Add($"{Who}.create");
    }

    protected internal override void OnEnable() => Calls.Add($"{Who}.enable");

    protected internal override void OnStart()
    {
        Calls.Add($"{Who}.start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnStep() => Calls.Add($"{Who}.step");

    protected internal override void OnUpdate()
    {
        Calls.Add($"{Who}.update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void OnAfterUpdate() => Calls.Add($"{Who}.after");

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{Who}.trigger");

    protected internal override void OnDisable() => Calls.Add($"{Who}.disable");

    protected internal override void OnDestroy() => Calls.Add($"{Who}.destroy");
}

/// <summary>A frame-loop subsystem that writes its phases into a call log.</summary>
internal sealed class SystemRecorder(CallLog calls) : IFrameSystem
{
    public void Step(float dt) => calls.Add("system.Step");

    public void BeforeUpdate() => calls.Add("system.BeforeUpdate");

    public void AfterUpdate() => calls.Add("system.AfterUpdate");

    public void EndFrame() => calls.Add("system.EndFrame");
}

internal static class RecorderExtensions
{
    public static Recorder Record(this SceneObject obj, CallLog calls, string label = "") =>
        obj.AddComponent(new Recorder { Calls = calls, Label = label });
}
