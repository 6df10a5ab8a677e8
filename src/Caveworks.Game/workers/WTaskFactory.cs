namespace Caveworks.Game;

/// <summary>
/// Supplying one factory: fetch its input until the stack is full (or the source runs dry), then deliver, and end
/// once nothing of the input is left in the stack or the factory's input store is full.
/// </summary>
public abstract class WTaskFactory : WorkerTask
{
    public enum State
    {
        GetItem = 0,
        DropItem = 1,
    }

    public State currentState;

    private Action? amountChanged;
    private ItemStack? listened;
    private Func<ItemContainer, bool>? ofInputType;

    /// <summary>The factory type this task supplies.</summary>
    public abstract FactoryType FactoryType { get; }

    /// <summary>The item fetched.</summary>
    public abstract ItemType InputItemType { get; }

    /// <summary>The standing factory this task delivers to; none while it is not built.</summary>
    public Factory? TargetFactory => FactoryManager.Instance?.GetLiveFactory(FactoryType);

    /// <summary>The fetch step.</summary>
    public abstract void DOGetItem();

    /// <summary>The drop step: walk to the factory, whose input zone takes the matching items.</summary>
    public virtual void DODropItem() => Worker.SpentItemToFactory(TargetFactory);

    /// <summary>The source of the fetch ran dry.</summary>
    public virtual bool isItemContainerEmpty() => Worker.ItemContainer is { } c && c.IsEmpty;

    /// <summary>The stack holds nothing this factory takes. Items still flying onto it count as held: the last pieces
    /// carved from a store that just ran dry are on their way.</summary>
    public bool isEmptyItemForFactory()
    {
        var stack = Worker.ItemStack;
        return stack.Count == stack.Items.Count && stack.GetItemCount(InputItemType) == 0;
    }

    public override void StartTask()
    {
        base.StartTask();
        currentState = State.GetItem;
        // The states reach the factory through the worker; a factory left there by an earlier task must not be
        // the one walked to when a state moves on by itself (a container running dry).
        Worker.SpentFactory = TargetFactory;
        listened = Worker.ItemStack;
        listened.OnAmountChanged += amountChanged ??= AmountChanged;
        DOGetItem();
        // A stack that is already full never changes while fetching: deliver what fits at once. (A worker given its
        // first task as it registers has no capacity yet; that empty stack is not a full one.)
        var stack = Worker.ItemStack;
        if (!IsComplete && currentState == State.GetItem && !stack.IsEmpty && stack.IsFull) Drop();
    }

    public override void CompleteTask()
    {
        if (IsComplete) return;
        // Before the completion is announced: the manager may hand this very component its next job at once.
        StopListening();
        base.CompleteTask();
    }

    protected override void OnDestroy() => StopListening();

    protected override void Update()
    {
        if (IsComplete || !HasWorker) return;
        if (currentState == State.GetItem)
        {
            if (isItemContainerEmpty()) Drop();
        }
        else
        {
            var factory = Worker.SpentFactory;
            if (factory == null || !factory.Exists || factory.IsMaxInput || isEmptyItemForFactory())
            {
                CompleteTask();
                return;
            }
        }
        CheckSource();
    }

    /// <summary>Each frame after the state checks: a task whose source can vanish ends here when it has.</summary>
    protected virtual void CheckSource() { }

    /// <summary>
    /// The fetch step of a container task: walk to the non-empty container of <see cref="InputItemType"/> nearest
    /// to the worker; with none the task ends at once.
    /// </summary>
    protected ItemContainer? GoToContainer()
    {
        var found = ContainerItemManager.Instance?.FindNearestContainer(Worker.Transform.Position, ofInputType ??= OfInputType);
        if (found == null)
        {
            CompleteTask();
            return null;
        }
        Worker.MoveToContainer(found);
        return found;
    }

    private bool OfInputType(ItemContainer c) => c.Type == InputItemType && c.GameObject.ActiveInHierarchy;

    private void AmountChanged()
    {
        if (IsComplete || currentState != State.GetItem) return;
        if (Worker.ItemStack.IsFull) Drop();
    }

    private void Drop()
    {
        DODropItem();
        currentState = State.DropItem;
    }

    private void StopListening()
    {
        if (listened != null && amountChanged != null) listened.OnAmountChanged -= amountChanged;
        listened = null;
    }
}
