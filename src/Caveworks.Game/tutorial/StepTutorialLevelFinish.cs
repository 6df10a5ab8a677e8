namespace Caveworks.Game;

/// <summary>
/// The level's standing goal once the teaching is done: bring the main building what it asks for. It never
/// completes; progress is the items delivered, and the walking hint leads there whenever the caveman carries a
/// full line of its list or a full stack.
/// </summary>
public sealed class StepTutorialLevelFinish : StepTutorial
{
    /// <summary>The player's stack, found at start.</summary>
    public ItemStack? itemStack;

    private Building? building;
    private Action? received, completed;

    public override StepTutorialType Type => StepTutorialType.step_level_finish;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_LevelFinish;
        set => Data.IsTutorial_LevelFinish = value;
    }

    public override int ProgressTotal => building != null ? Math.Max(1, building.GetTotalBlock()) : 1;

    public override void OnStart()
    {
        building = BaseManager.Instance?.MainBuilding;
        Building.OnReceiveItem += received ??= OnReceiveItem;
        if (building != null)
        {
            building.OnComplete += completed ??= OnBuildingComplete;
            ProgreessAmount = building.GetCurrentBlock();
        }
        itemStack = PlayerStack;
        base.OnStart();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var hint = Player.Instance?.hintPath;
        if (hint == null || itemStack == null) return;
        bool show = !itemStack.IsEmpty && (itemStack.IsFull || CarriesALine());
        if (show == hint.isShow) return;
        if (show) ShowHint();
        else HideHint();
    }

    // True when the caveman carries all of some line of the building's list.
    private bool CarriesALine()
    {
        if (building == null || itemStack == null) return false;
        var blocks = building.CurrentBlocks;
        for (int i = 0; i < blocks.Count; i++)
            if (blocks[i].Number > 0 && itemStack.GetItemCount(blocks[i].Type) >= blocks[i].Number) return true;
        return false;
    }

    private void OnReceiveItem()
    {
        if (state != StepState.Runing || building == null) return;
        ProgreessAmount = building.GetCurrentBlock();
        RedrawProgress();
    }

    private void OnBuildingComplete()
    {
        HideMarker();
        // Everything delivered: the bar shows it full.
        ProgreessAmount = ProgressTotal;
        RedrawProgress();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (received != null) Building.OnReceiveItem -= received;
        if (building != null && completed != null) building.OnComplete -= completed;
        HideHint();
    }
}
