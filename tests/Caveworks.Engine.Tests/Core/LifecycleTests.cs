/*
 * Pins down which hooks a behaviour gets, in what order and in which frame, from creation through
 * pausing and quitting to destruction. The recorder behaviours append a labelled entry to a shared
 * list from their hooks, and the tests step a headless host and compare that list with an exact
 * sequence. Hooks that run before a recorder has been given its list leave no entry, so the moment
 * a test assigns Calls decides where its trace begins. One test reads state flags instead of a
 * list.
 */
namespace Caveworks.Engine.Tests.Core;

/// <summary>
/// Entries read as label and hook, such as "a:Awake". The label is set by hand, so it can differ
/// from the object's name, as the scene tests need.
/// </summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// While this is null, entries are dropped. Tests use that to leave the hooks of the setup out
    /// of the trace.
    /// </summary>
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
    /// <summary>
    /// Runs a script against one recorder "a" on object "a" under a root "p"; "|" in the trace marks a frame.
    /// Words: new, new-disabled, new-inactive, new-hidden-parent (built as one batch), step, enable, disable,
    /// show, hide, show-parent, hide-parent, destroy, destroy-component.
    /// </summary>
    private static string Run(string script)
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        var calls = new List<string>();
        GameObject? p = null, a = null;
        Recorder? r = null;
        foreach (var word in script.Split(' '))
        {
            if (word.StartsWith("new", StringComparison.Ordinal))
            {
                // The batch holds back Awake and OnEnable until the block ends, when the list, the
                // label and the starting state are in place. Without it both would run inside
                // AddComponent, with Calls still null, and be missing from the trace.
                using (world.Batch())
                {
                    p = world.CreateObject("p");
                    a = world.CreateObject("a", p.Transform);
                    r = a.AddComponent<Recorder>();
                    r.Calls = calls;
                    r.Label = "a";
                    if (word == "new-disabled") r.Enabled = false;
                    if (word == "new-inactive") a.SetActive(false);
                    if (word == "new-hidden-parent") p.SetActive(false);
                }
                continue;
            }
            switch (word)
            {
                // The mark goes in before the step, so a frame's hooks follow their "|", while
                // hooks fired directly by a word such as "enable" or "hide" come before the next
                // one.
                case "step": calls.Add("|"); host.Step(); break;
                case "enable": r!.Enabled = true; break;
                case "disable": r!.Enabled = false; break;
                case "show": a!.SetActive(true); break;
                case "hide": a!.SetActive(false); break;
                case "show-parent": p!.SetActive(true); break;
                case "hide-parent": p!.SetActive(false); break;
                case "destroy": world.Destroy(a!); break;
                case "destroy-component": world.Destroy(r!); break;
                default: throw new ArgumentException(word);
            }
        }
        return string.Join(" ", calls);
    }

    /// <summary>
    /// Start waits for the first frame in which the behaviour is enabled and runs once: in "new
    /// disable step enable step" it comes in the second frame, and hiding and showing later does
    /// not repeat it. Destruction waits for the end of the next frame, so that frame still runs
    /// Update and LateUpdate before OnDisable and OnDestroy. A behaviour that is already disabled
    /// gets OnDestroy without a second OnDisable, and one that never woke gets neither, which
    /// leaves the last trace as a lone "|".
    /// </summary>
    [Theory]
    [InlineData("new step step", "a:Awake a:OnEnable | a:Start a:Update a:LateUpdate | a:Update a:LateUpdate")]
    [InlineData("new-disabled step step", "a:Awake | |")]
    [InlineData("new-disabled step enable step", "a:Awake | a:OnEnable | a:Start a:Update a:LateUpdate")]
    [InlineData("new-inactive step show step", "| a:Awake a:OnEnable | a:Start a:Update a:LateUpdate")]
    [InlineData("new-hidden-parent step show-parent step", "| a:Awake a:OnEnable | a:Start a:Update a:LateUpdate")]
    [InlineData("new step hide-parent step show-parent step", "a:Awake a:OnEnable | a:Start a:Update a:LateUpdate a:OnDisable | a:OnEnable | a:Update a:LateUpdate")]
    [InlineData("new step hide step show step", "a:Awake a:OnEnable | a:Start a:Update a:LateUpdate a:OnDisable | a:OnEnable | a:Update a:LateUpdate")]
    [InlineData("new disable step enable step", "a:Awake a:OnEnable a:OnDisable | a:OnEnable | a:Start a:Update a:LateUpdate")]
    [InlineData("new step destroy step step", "a:Awake a:OnEnable | a:Start a:Update a:LateUpdate | a:Update a:LateUpdate a:OnDisable a:OnDestroy |")]
    [InlineData("new step destroy-component step step", "a:Awake a:OnEnable | a:Start a:Update a:LateUpdate | a:Update a:LateUpdate a:OnDisable a:OnDestroy |")]
    [InlineData("new disable step destroy step", "a:Awake a:OnEnable a:OnDisable | | a:OnDestroy")]
    [InlineData("new-inactive destroy step show", "|")]
    public void Hooks_RunInLifecycleOrder(string script, string expected) => Assert.Equal(expected, Run(script));

    [Fact]
    public void AwakeAndOnEnable_OfAnUnbatchedComponent_RunInsideAddComponent()
    {
        using var host = new HeadlessHost(log: new Log());
        host.World.ThrowOnHookException = true;
        var go = host.World.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        // No frame has run yet, so the component must already be switched on when AddComponent
        // returns.
        Assert.True(r.IsActiveAndEnabled);
        host.World.Destroy(go);
        Assert.False(go.IsDestroyed); // only at the end of the frame
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.False(r.Exists);
    }

    [Fact]
    public void DestroyingASubtree_DisablesEveryBehaviourBeforeAnyIsDestroyed()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        var calls = new List<string>();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        foreach (var (go, label) in new[] { (root, "root"), (child, "child") })
        {
            var r = go.AddComponent<Recorder>();
            r.Label = label;
            // Set after AddComponent, so Awake and OnEnable have already run and are absent from
            // the expected list.
            r.Calls = calls;
        }
        world.Destroy(root);
        world.Destroy(root); // twice is harmless
        host.Step();
        // The destroyed objects still get a full frame, Start included. Then both OnDisable calls
        // come before the first OnDestroy, parent before child, and the second Destroy adds no
        // entries.
        Assert.Equal(new[] { "root:Start", "child:Start", "root:Update", "child:Update", "root:LateUpdate", "child:LateUpdate",
            "root:OnDisable", "child:OnDisable", "root:OnDestroy", "child:OnDestroy" }, calls);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Updates_RunInCreationOrder_EvenAfterABehaviourIsSwitchedOffAndOn()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        var calls = new List<string>();
        var recorders = new List<Recorder>();
        foreach (var label in new[] { "a", "b", "c" })
        {
            var r = world.CreateObject(label).AddComponent<Recorder>();
            r.Label = label;
            recorders.Add(r);
        }
        // Gets Start out of the way while nothing is recorded, so the last frame holds just Update
        // and LateUpdate.
        host.Step();
        // Two ways of switching off are covered: a through its component, b through its object.
        recorders[0].Enabled = false;
        recorders[1].GameObject.SetActive(false);
        host.Step();
        // They return in the reverse order, b before a. If a returning behaviour were put at the
        // end of the queue, the last frame would run c, b, a.
        recorders[1].GameObject.SetActive(true);
        recorders[0].Enabled = true;
        foreach (var r in recorders) r.Calls = calls;
        host.Step();
        Assert.Equal(new[] { "a:Update", "b:Update", "c:Update", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate" }, calls);
    }

    [Fact]
    public void Quit_RunsEveryQuitHookFirst_ThenDisablesAndDestroysEverything()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        var calls = new List<string>();
        var scene = world.CreateObject("scene").AddComponent<AppRecorder>();
        var kept = world.CreateObject("kept").AddComponent<AppRecorder>();
        world.Scenes.DontDestroyOnLoad(kept.GameObject);
        var off = world.CreateObject("off").AddComponent<AppRecorder>();
        off.Enabled = false;
        // Assigned after off was disabled, so that OnDisable is not recorded.
        foreach (var r in new[] { scene, kept, off }) r.Calls = calls;
        host.Step();

        world.Quit();

        Assert.True(world.QuitRequested);
        // The disabled behaviour still hears Quit and OnDestroy but has no OnDisable left to run.
        // The active scene's objects come first, so off precedes kept although it was created
        // later. Teardown goes object by object here, unlike the subtree case, where the OnDisable
        // calls are grouped.
        Assert.Equal(new[] { "scene:Quit", "off:Quit", "kept:Quit", "scene:OnDisable", "scene:OnDestroy", "off:OnDestroy", "kept:OnDisable", "kept:OnDestroy" }, calls);
        Assert.True(kept.IsDestroyed);
        int frame = world.Time.FrameCount;
        // After quitting, steps no longer advance the frame count.
        host.Step(3);
        Assert.Equal(frame, world.Time.FrameCount);
    }

    [Fact]
    public void Pause_NotifiesAwakeBehaviours_OncePerChange()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        var calls = new List<string>();
        var awake = world.CreateObject("awake").AddComponent<AppRecorder>();
        var asleep = world.CreateObject("asleep");
        // Inactive before the component is added, so its Awake does not run and it must not hear
        // about the pause.
        asleep.SetActive(false);
        var never = asleep.AddComponent<AppRecorder>();
        awake.Calls = never.Calls = calls;

        world.SetPaused(true);
        // Repeats the current state, so it must add no second notice.
        world.SetPaused(true);
        world.SetPaused(false);

        Assert.Equal(new[] { "awake:Pause(True)", "awake:Pause(False)" }, calls);
        Assert.False(world.IsPaused);
    }

    [Fact]
    public void AFrame_RunsHooksAndSystemsInTheDocumentedOrder()
    {
        using var host = new HeadlessHost(frameDelta: 0.04f, log: new Log()); // two fixed steps of 0.02 s
        var world = host.World;
        world.ThrowOnHookException = true;
        var calls = new List<string>();
        // One system per phase, so the trace shows where each phase falls between the hooks.
        foreach (var phase in Enum.GetValues<FramePhase>()) world.AddSystem(phase, new PhaseRecorder(phase, calls));
        // b wakes before it gets its list, so its Awake and OnEnable are not in the expected
        // trace.
        var b = world.CreateObject("b").AddComponent<FrameRecorder>();
        b.Calls = calls;
        // With no simulated loading time, the scene can activate within the single step below.
        world.Scenes.SimulatedLoadSeconds = 0f;
        // Calls is assigned after AddComponent returns, yet s:Awake is expected: hooks of objects
        // made by a scene's builder wait until the builder is done.
        world.Scenes.Register("Arena", _ => world.CreateObject("s").AddComponent<FrameRecorder>().Calls = calls);
        world.Scenes.LoadSceneAsync("Arena", LoadSceneMode.Additive);
        // Queued before the frame, so b still takes part in all of it and goes after EndOfFrame.
        world.Destroy(b.GameObject);

        host.Step();

        // Within a phase the behaviours' hooks run first, b before s, and then the system of that
        // phase. The frame delta of 0.04 s gives the two fixed rounds, each closed by its own
        // PhysicsStep.
        Assert.Equal(string.Join(" ",
            "Input Time",
            "s:Awake s:OnEnable", // the scene activates this frame, after time and before the Starts
            "b:Start s:Start Start",
            "b:FixedUpdate s:FixedUpdate FixedUpdate PhysicsStep",
            "b:FixedUpdate s:FixedUpdate FixedUpdate PhysicsStep",
            "b:Update s:Update Update Routines Tweens Animation Navigation",
            "b:LateUpdate s:LateUpdate LateUpdate Camera UI Render EndOfFrame",
            "b:OnDisable b:OnDestroy"), string.Join(" ", calls));
    }

    /// <summary>
    /// Writes the bare phase name, so "Update" from a system can be told from "b:Update" from a
    /// hook.
    /// </summary>
    private sealed class PhaseRecorder(FramePhase phase, List<string> calls) : IFrameSystem
    {
        public void Step(World world, float deltaTime) => calls.Add(phase.ToString());
    }
}

/// <summary>
/// Takes its label from the object's name, so a scene builder has just the list to hand over.
/// </summary>
public sealed class FrameRecorder : Behaviour
{
    public List<string>? Calls;
    private void Add(string s) => Calls?.Add(Name + ":" + s);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void OnDisable() => Add("OnDisable");
    protected override void Start() => Add("Start");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDestroy() => Add("OnDestroy");
}

/// <summary>
/// Records no Awake, OnEnable or frame hooks, so ordinary steps leave the quit and pause traces
/// untouched.
/// </summary>
public sealed class AppRecorder : Behaviour
{
    public List<string>? Calls;
    private void Add(string s) => Calls?.Add(Name + ":" + s);
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    protected override void OnApplicationQuit() => Add("Quit");
    protected override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
}
