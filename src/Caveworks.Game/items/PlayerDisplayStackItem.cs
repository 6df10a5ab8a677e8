/*
 * Keeps one Text and the last shown count per item type, so a change in the stack updates and
 * pulses only the counters whose number differs. Start pairs the two arrays by index, fills both
 * dictionaries, then subscribes to the player's worker and to the stack. From then on the stack's
 * events drive Refresh and ShowMax, and the worker's full notice drives NotifyFull. OnDestroy
 * undoes those subscriptions.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The on-screen counter of the player's load: one element per counted item type, shown while the player
/// carries some of that type and pulsed when its number changes, plus the carried and the maximum count.
/// </summary>
public sealed class PlayerDisplayStackItem : Behaviour
{
    public RectTransform[] displayItems = Array.Empty<RectTransform>();
    public ItemType[] itemTypes = Array.Empty<ItemType>();
    public Text? currentStackText;
    public Text? maxStackText;

    /// <summary>The stack shown: the player's.</summary>
    public ItemStack? itemStack;

    public float pulseScale = 1.2f;
    public float countPulseDuration = 0.3f;
    public float fullPulseDuration = 0.5f;

    private readonly Dictionary<ItemType, Text> itemTypeTextDic = new();
    private readonly Dictionary<ItemType, int> numberItemDic = new();
    private Transform? stackTextHolder;
    private bool notify;
    /// <summary>
    /// The stack the handlers were attached to, held apart from the public itemStack so that
    /// OnDestroy detaches from the same one even if that field is reassigned.
    /// </summary>
    private ItemStack? subscribed;
    private Action? refresh, showMax, clearNotify;

    /// <summary>True while the stack-full pulse runs.</summary>
    public bool IsNotifying => notify;

    private Worker? fullWorker;
    private Action? notifyFull;

    protected override void Start()
    {
        if (itemTypes.Length != displayItems.Length)
            throw new InvalidOperationException("Need Same itemTypes Length and displayItems Length");
        for (int i = 0; i < displayItems.Length; i++)
        {
            var element = displayItems[i];
            var text = element.GetComponentInChildren<Text>(true)
                ?? throw new InvalidOperationException($"{Name}: displayItems[{i}] '{element.Name}' holds no Text.");
            // Types key both dictionaries, so a repeated type would leave two elements sharing one
            // entry.
            if (!itemTypeTextDic.TryAdd(itemTypes[i], text))
                throw new InvalidOperationException($"{Name}: itemTypes[{i}] repeats {itemTypes[i]}.");
            text.Content = "0";
            // Starting from 0 lets Refresh index without a missing key, and makes its first run
            // pulse what is already carried: with 3 Wood, 0 differs from 3, so the text becomes 3.
            numberItemDic[itemTypes[i]] = 0;
        }
        stackTextHolder = currentStackText?.Transform.Parent;

        var player = Player.Instance;
        if (itemStack == null && player != null) itemStack = player.Worker.ItemStack;
        if (player != null)
        {
            // Hooked before the stack check, so full notices are received even when there is no
            // stack to show.
            fullWorker = player.Worker;
            fullWorker.OnStackFullNotify += notifyFull ??= NotifyFull;
        }
        if (itemStack == null)
        {
            Log.Warning($"{Name}: no stack to show.");
            return;
        }
        subscribed = itemStack;
        itemStack.OnAmountChanged += refresh ??= Refresh;
        itemStack.OnSetMax += showMax ??= ShowMax;
        Refresh();
        currentStackText?.SetInt(itemStack.Items.Count);
        ShowMax();
    }

    protected override void OnDestroy()
    {
        if (fullWorker != null) fullWorker.OnStackFullNotify -= notifyFull;
        fullWorker = null;
        // Start may have returned without a stack, so the worker is released above this exit.
        if (subscribed == null) return;
        subscribed.OnAmountChanged -= refresh;
        subscribed.OnSetMax -= showMax;
        subscribed = null;
    }

    private void ShowMax() => maxStackText?.SetInt(itemStack!.Max);

    private void Refresh()
    {
        var stack = itemStack!;
        for (int i = 0; i < itemTypes.Length; i++)
        {
            var type = itemTypes[i];
            int count = stack.GetItemCount(type);
            var element = displayItems[i];
            if (numberItemDic[type] != count)
            {
                numberItemDic[type] = count;
                itemTypeTextDic[type].SetInt(count);
                Pulse(element, countPulseDuration);
            }
            // Runs for unchanged counts too, which hides types that are at 0 from the first
            // Refresh on.
            element.GameObject.SetActive(count > 0);
        }
        currentStackText?.SetInt(stack.Items.Count);
    }

    /// <summary>The carrier's stack is full: pulse the carried count, unless that pulse still runs.</summary>
    public void NotifyFull()
    {
        // The flag is set before the pulse starts and cleared by its OnKill, so repeated notices
        // do not restart it.
        if (notify || stackTextHolder == null) return;
        notify = true;
        // Cleared on any end of the pulse, so a pulse cut short cannot silence later notices.
        Pulse(stackTextHolder, fullPulseDuration).OnKill(clearNotify ??= ClearNotify);
    }

    private void ClearNotify() => notify = false;

    private Tween Pulse(Transform t, float duration)
    {
        t.KillTweens();
        // A pulse cut off midway leaves the scale between 1 and pulseScale; resetting it gives the
        // yoyo's second loop a return to exactly 1.
        t.LocalScale = Vector3.One;
        return t.ScaleTo(pulseScale, duration).SetLoops(2, LoopType.Yoyo);
    }
}
