namespace Caveworks.Game;

/// <summary>Build the factory of <see cref="FactoryType"/> in its slot, which the quest brings out.</summary>
public sealed class StepTutorialUpgradeFactory : StepTutorial
{
    public FactoryType FactoryType = FactoryType.Factory1;
    public Factory? factory;
    public FactoryController? factoryController;

    private Action<Factory>? added, received;
    private string? analyticId;

    public override StepTutorialType Type => StepTutorialType.step_update_factory;

    public override bool IsCompleted
    {
        get => Profile.Instance.IsTutorialBuildFactoryCompleted(FactoryType);
        set => Profile.Instance.SetTutorialBuildFactoryCompleted(FactoryType, value);
    }

    /// <summary>The type name followed by the factory's ("step_update_factoryFactory2").</summary>
    public override string GetAnalyticID() => analyticId ??= Type.ToString() + FactoryType.ToString();

    public override void OnStart()
    {
        var manager = BaseManager.Instance;
        factory = manager?.GetFactory(FactoryType);
        factoryController = manager?.GetFactoryController(FactoryType);
        factoryController?.GameObject.SetActive(true);
        FactoryManager.OnFactoryAdded += added ??= OnFactoryAdded;
        Factory.OnFactoryReciveItem += received ??= OnFactoryReciveItem;
        base.OnStart();
        // Built before the quest came (a slot saved as built): nothing more to build, and no notice would come.
        if (factoryController != null && factoryController.CurrentLevel > 0) CompleteSoon();
    }

    public override void CameraComplete()
    {
        if (state == StepState.Runing && FactoryType == FactoryType.Factory1) ShowHint();
    }

    private void OnFactoryAdded(Factory f)
    {
        if (state != StepState.Runing || factory == null || f.Type != factory.Type) return;
        ProgreessAmount = 1;
        RedrawProgress();
        Complete();
        Player.Instance?.HideArrow();
        HideMarker();
        HideHint();
    }

    // The pointer arrow goes once the caveman carries nothing the slot still asks for.
    private void OnFactoryReciveItem(Factory f)
    {
        if (factoryController == null) return;
        foreach (var b in factoryController.CurrentBlocks)
            if (b.Number > 0 && Carried(b.Type) > 0) return;
        Player.Instance?.HideArrow();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (added != null) FactoryManager.OnFactoryAdded -= added;
        if (received != null) Factory.OnFactoryReciveItem -= received;
        Player.Instance?.HideArrow();
        HideHint();
    }
}
