using System.Numerics;
using System.Globalization;
using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The pile of items a carrier has on its back. Accepted items queue, fly in one at a time and land in
/// columns growing up and then backward from this object's origin; they leave from the top with a jump.
/// The types of the landed items are kept, bottom first, so a carrier can save and rebuild its load.
/// </summary>
public sealed class ItemStack : Behaviour
{
    /// <summary>Raised when an item has landed.</summary>
    public event Action<Item>? OnItemAdded;

    /// <summary>Raised when the landed contents changed.</summary>
    public event Action? OnAmountChanged;

    /// <summary>Raised when an item was handed on with its jump.</summary>
    public event Action? OnSpent;

    public event Action? OnSetMax;

    public int max;

    /// <summary>The type of every landed item, index for index with <see cref="Items"/>.</summary>
    public List<ItemType> saveItems = new();

    public float flySpeed = 30f;
    public int itemsPerColumn = 10;
    /// <summary>How far each further column stands behind the last.</summary>
    public float columnSpacing = 0.6f;
    public float jumpDuration = 0.6f;
    public float jumpPower = 5f;
    /// <summary>Radius of the random spread around a jump's target, and of its random tilt in degrees.</summary>
    public float jumpSpread = 0.5f;
    public float alignDuration = 0.4f;
    /// <summary>Strength of the push that throws every item off.</summary>
    public float breakForce = 2f;

    private const float LandDistance = 0.01f;

    private List<Item> items = new();
    private Queue<Item> queueItems = new();
    private Item? movingItem;
    private Stack<SpendJob> freeJobs = new();
    private char[] saveBuffer = new char[64];
    private string? easeName;
    private Ease jumpEase = Ease.OutBounce;

    public IReadOnlyList<Item> Items => items;
    public int Max => max;

    /// <summary>Landed, queued and flying items together.</summary>
    public int Count => items.Count + queueItems.Count + (movingItem != null ? 1 : 0);

    public bool IsFull => Count >= max;
    public bool IsEmpty => Count == 0;

    /// <summary>Room for <paramref name="capacity"/> items without growing a list, whatever the max is raised to later.</summary>
    public void Reserve(int capacity)
    {
        items.EnsureCapacity(capacity);
        queueItems.EnsureCapacity(capacity);
    }

    public void SetMax(int _max)
    {
        max = _max;
        // Room for a full stack up front: filling it for the first time mid-game grows no list.
        items.EnsureCapacity(max);
        queueItems.EnsureCapacity(max);
        OnSetMax?.Invoke();
    }

    /// <summary>
    /// Queues <paramref name="item"/> to fly in, physics off. Ignores an item the stack already has. Does not
    /// look at the capacity: carriers ask <see cref="IsFull"/> first.
    /// </summary>
    public void Add(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (ReferenceEquals(item, movingItem) || items.Contains(item) || queueItems.Contains(item)) return;
        // Tweens aimed at the item itself end; those on its transform (the ground spin) run until it lands.
        World.Tweens.KillTweensOf(item);
        item.DisableCollision();
        queueItems.Enqueue(item);
    }

    protected override void Update()
    {
        if (movingItem == null)
        {
            if (queueItems.Count == 0) return;
            movingItem = queueItems.Dequeue();
        }
        var item = movingItem;
        if (!item.Exists)
        {
            // Destroyed on its way: forget it, the next one flies in the next frame.
            movingItem = null;
            return;
        }
        float dt = Time.DeltaTime;
        var t = item.Transform;
        var home = Transform.Position;
        item.Position = Mathx.MoveTowards(t.Position, home, flySpeed * dt);
        t.LocalScale = Vector3.Lerp(t.LocalScale, Vector3.One, Mathx.Clamp01(10f * dt));
        if (Vector3.Distance(t.Position, home) >= LandDistance) return;
        movingItem = null;
        Land(item);
        Layout();
    }

    private void Land(Item item)
    {
        var t = item.Transform;
        t.SetParent(Transform, true);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        t.KillTweens();
        item.Taken();
        items.Add(item);
        saveItems.Add(item.Type);
        OnAmountChanged?.Invoke();
        OnItemAdded?.Invoke(item);
    }

    /// <summary>Puts every landed item on its place: columns of ten, each item raised by its own type's height.</summary>
    private void Layout()
    {
        float h = 0f;
        int perColumn = Math.Max(1, itemsPerColumn);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            int column = i / perColumn, level = i % perColumn;
            h = level == 0 ? 0f : h + item.Heigt;
            var t = item.Transform;
            t.LocalPosition = new Vector3(0f, h, -columnSpacing * column);
            t.LocalScale = new Vector3(item.InStackScale);
        }
    }

    /// <summary>Hands the top item on with a jump to <paramref name="target"/>; <paramref name="callBack"/> gets it when it arrives.</summary>
    public void SpentTo(Transform target, Action<Item>? callBack)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (items.Count == 0) return;
        int top = items.Count - 1;
        var item = items[top];
        items.RemoveAt(top);
        Layout();
        saveItems.RemoveAt(saveItems.Count - 1);
        Detach(item);
        var job = RentJob(item, callBack, raiseEvents: true);
        Jump(item, target).OnComplete(job.Complete);
    }

    /// <summary>
    /// Hands the topmost item of <paramref name="type"/> on with a jump to <paramref name="target"/>, which it
    /// turns to match on the way. Null, with nothing changed, when the stack has none.
    /// </summary>
    public Item? SpentTo(ItemType type, Transform target, Action<Item>? callBack)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (items.Count == 0) return null;
        int index = -1;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Type != type) continue;
            index = i;
            break;
        }
        if (index < 0) return null;
        var item = items[index];
        Detach(item);
        items.RemoveAt(index);
        var job = RentJob(item, callBack, raiseEvents: false);
        var tilt = Jump(item, target, out var jump);
        jump.OnComplete(job.Complete);
        // Turning to the target replaces the random tilt, so the item arrives facing as the target does.
        tilt.Kill();
        item.Transform.RotateTo(target.EulerAngles, alignDuration, RotateMode.Shortest);
        saveItems.RemoveAt(index);
        OnAmountChanged?.Invoke();
        OnSpent?.Invoke();
        Layout();
        return item;
    }

    /// <summary>Hands the top item on at once, without a jump; <paramref name="target"/> is not used.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Same call shape as the jumping hand-over, so callers can swap one for the other.")]
    public void SpentNoEffect(Transform? target, Action<Item>? callBack)
    {
        if (items.Count == 0) return;
        int top = items.Count - 1;
        var item = items[top];
        items.RemoveAt(top);
        saveItems.RemoveAt(saveItems.Count - 1);
        item.Transform.SetParent(null, true);
        callBack?.Invoke(item);
        OnAmountChanged?.Invoke();
    }

    /// <summary>
    /// Throws every landed item and the flying one off, physics on, each pushed mostly upward. Queued items
    /// stay queued and keep flying in. Raises nothing.
    /// </summary>
    public void BreakAll()
    {
        for (int i = 0; i < items.Count; i++) Throw(items[i]);
        if (movingItem != null)
        {
            if (movingItem.Exists) Throw(movingItem);
            movingItem = null;
        }
        items.Clear();
        saveItems.Clear();
    }

    private void Throw(Item item)
    {
        item.Transform.SetParent(null, true);
        item.EnableCollision();
        var push = Vector3.Normalize(World.Random.InsideUnitSphere + new Vector3(0f, 3f, 0f)) * breakForce;
        item.Rib?.AddForce(push, ForceMode.Impulse);
    }

    /// <summary>Landed items of <paramref name="type"/> (queued and flying ones are not counted).</summary>
    public int GetItemCount(ItemType type)
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Type == type) n++;
        return n;
    }

    /// <summary>Stores the landed types, bottom first, as a JSON array of type numbers under <paramref name="key"/>. Does not flush.</summary>
    public void SaveItems(string key)
    {
        // Written into a kept buffer, so a stack saving on every item makes no string (unless the log keeps debug lines).
        int room = 2 + saveItems.Count * 12;
        if (saveBuffer.Length < room) saveBuffer = new char[Math.Max(room, 2 * saveBuffer.Length)];
        var chars = saveBuffer.AsSpan();
        int n = 0;
        chars[n++] = '[';
        for (int i = 0; i < saveItems.Count; i++)
        {
            if (i > 0) chars[n++] = ',';
            ((int)saveItems[i]).TryFormat(chars[n..], out int written, default, CultureInfo.InvariantCulture);
            n += written;
        }
        chars[n++] = ']';
        var json = chars[..n];
        World.Store.SetString(key, json);
        Log.Debug($"item stack save json: {json}");
    }

    /// <summary>
    /// Rebuilds the landed contents saved under <paramref name="key"/> with fresh items from the pools, laid
    /// out at once and raising nothing. An absent or unreadable record gives no items.
    /// </summary>
    public void LoadItems(string key)
    {
        var json = World.Store.GetString(key, "");
        Log.Debug($"item stack load json: {json}");
        var types = ParseTypes(json, key);
        for (int i = 0; i < types.Count; i++)
        {
            var item = ItemManager.GetItemIn(World, types[i]);
            // Out of the pool its physics may be on; in the pile it must not fall.
            item.DisableCollision();
            var t = item.Transform;
            t.SetParent(Transform, false);
            t.LocalRotation = Quaternion.Identity;
            item.Taken();
            items.Add(item);
            saveItems.Add(types[i]);
        }
        Layout();
    }

    private List<ItemType> ParseTypes(string json, string key)
    {
        var types = new List<ItemType>();
        if (string.IsNullOrWhiteSpace(json)) return types;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"item stack load: '{key}' is not a JSON array of item types; loading an empty stack.");
                return types;
            }
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && Enum.IsDefined((ItemType)n)) types.Add((ItemType)n);
                else Log.Warning($"item stack load: '{key}'[{index}] is not an item type ({e.GetRawText()}); skipped.");
                index++;
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"item stack load: '{key}' is not valid JSON ({e.Message}); loading an empty stack.");
        }
        return types;
    }

    /// <summary>Logs the queue, the landed items and the flying one.</summary>
    public void PrintDebug()
    {
        foreach (var q in queueItems) Log.Info($"queue Item : {q.Name}");
        for (int i = 0; i < items.Count; i++) Log.Info($"inside Item : {items[i].Name}");
        if (movingItem != null) Log.Info($"moving item not null: {movingItem.Name}");
        else Log.Info("moving item  null: ");
    }

    private void Detach(Item item)
    {
        var t = item.Transform;
        t.SetParent(null, true);
        t.KillTweens();
    }

    private Tween Jump(Item item, Transform target) => Jump(item, target, out _);

    // Starts the tilt and the jump; returns the tilt.
    private Tween Jump(Item item, Transform target, out Tween jump)
    {
        var t = item.Transform;
        var random = World.Random;
        var tilt = t.RotateTo(random.InsideUnitSphere * jumpSpread, jumpDuration);
        var to = target.Position + random.InsideUnitSphere * jumpSpread;
        jump = t.JumpTo(to, jumpPower, 1, jumpDuration).SetEase(JumpEase());
        return tilt;
    }

    private Ease JumpEase()
    {
        var name = GameSetting.Instance.itemJumpEase;
        if (!ReferenceEquals(name, easeName))
        {
            easeName = name;
            if (!Enum.TryParse(name, ignoreCase: false, out jumpEase))
            {
                jumpEase = Ease.OutBounce;
                Log.Warning($"{GameSetting.FileName}: itemJumpEase \"{name}\" is not an easing; using {jumpEase}.");
            }
        }
        return jumpEase;
    }

    private SpendJob RentJob(Item item, Action<Item>? callBack, bool raiseEvents)
    {
        var job = freeJobs.Count > 0 ? freeJobs.Pop() : new SpendJob(this);
        job.item = item;
        job.callBack = callBack;
        job.raiseEvents = raiseEvents;
        return job;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The clone's pile is its own; the copied lists named the original's items.
        items = new List<Item>();
        queueItems = new Queue<Item>();
        saveItems = new List<ItemType>();
        movingItem = null;
        freeJobs = new Stack<SpendJob>();
        saveBuffer = new char[64];
    }

    // One hand-over in flight; reused so a transfer allocates nothing once warm.
    private sealed class SpendJob
    {
        private readonly ItemStack owner;
        public Item? item;
        public Action<Item>? callBack;
        public bool raiseEvents;
        public readonly Action Complete;

        public SpendJob(ItemStack owner)
        {
            this.owner = owner;
            Complete = Run;
        }

        private void Run()
        {
            var it = item!;
            var cb = callBack;
            bool events = raiseEvents;
            item = null;
            callBack = null;
            owner.freeJobs.Push(this);
            cb?.Invoke(it);
            if (!events) return;
            owner.OnAmountChanged?.Invoke();
            owner.OnSpent?.Invoke();
        }
    }
}
