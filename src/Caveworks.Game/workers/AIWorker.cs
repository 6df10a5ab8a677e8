using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Start-up settings of a hired worker: the AI walking speed and stack capacity.</summary>
public sealed class AIWorker : Behaviour
{
    private Worker worker = null!;

    public Worker Worker => worker;

    protected override void Awake() =>
        worker = GetComponent<Worker>() ?? throw new InvalidOperationException($"AIWorker on '{Name}' needs a Worker.");

    protected override void Start()
    {
        var s = GameSetting.Instance;
        worker.SetSpeed(s.WorkerSpeed);
        worker.ItemStack.SetMax(s.WokerStack);
    }
}
