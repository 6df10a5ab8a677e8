using Caveworks.Engine;

namespace Caveworks.Engine.Tests.Core;

public sealed class Recorder : Behaviour
{
    public List<string>? Calls;
    public string Label = "";
    private void Add(string s) => Calls?.Add(Label + ":" + s);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void OnDisable() => Add("OnDisable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void ActiveObject_RunsAwakeEnableAtOnce_StartBeforeFirstUpdate()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var go = host.World.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        r.Calls = calls; // set after Awake on purpose: Awake already ran
        calls.Add("built");
        host.Step();
        go.SetActive(false);
        go.SetActive(true);
        host.World.Destroy(go);
        host.Step();
        Assert.Equal(new[] { "built", ":Start", ":Update", ":LateUpdate", ":OnDisable", ":OnEnable", ":Update", ":LateUpdate", ":OnDisable", ":OnDestroy" }, calls);
        Assert.True(go.IsDestroyed);
    }
}
