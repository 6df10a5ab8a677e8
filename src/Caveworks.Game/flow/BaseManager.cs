using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The directory of the player's base in a level: its trees, mines and buildings. At creation, and whenever a
/// factory is built, it decides which of them are present; the first levels reveal the base step by step from
/// the level number and the tutorial flags, later levels show it as the scene has it.
/// </summary>
public sealed class BaseManager : Behaviour
{
    /// <summary>Up to this level the presence table decides which buildings stand.</summary>
    public const int RevealLastLevel = 4;

    // This world's registration (the running hook's own world).
    private static ref BaseManager? instance => ref World.RegisteredInCurrent<BaseManager>();

    public Businessman? Businessman;
    public UpgradeBuilding? UpgradeBuilding;

    /// <summary>The building whose completion wins the level; the end-of-level run goes to it.</summary>
    public Building? MainBuilding;

    public FactoryController? FactoryController1, FactoryController2, FactoryController3, FactoryController4;
    public Factory? Factory1, Factory2, Factory3, Factory4;

    /// <summary>Every active tree below the manager, gathered at creation.</summary>
    public Tree[] Trees = Array.Empty<Tree>();

    /// <summary>Every active dinosaur below the manager, gathered at creation; present once slot 2 is built.</summary>
    public Animal[] Dinosaurs = Array.Empty<Animal>();

    // --- thief house ---
    /// <summary>The level's thief house, gathered at creation; none in a level without one.</summary>
    public ThiefHouse? ThiefHouse;
    // --- end ---

    public ItemContainer[] StoneContainers = Array.Empty<ItemContainer>();
    public ItemContainer[] GemContainers = Array.Empty<ItemContainer>();

    /// <summary>The camera of the quest bar's camera tour; hidden at creation.</summary>
    public VirtualCamera? TutorailCamera;

    private Action<Factory>? factoryAdded;
    // --- tutorial ---
    private Action<StepTutorial>? stepComplete;
    // --- end ---

    public static BaseManager? Instance => World.CurrentRegistered<BaseManager>();

    public UserData userData => Profile.Instance.UserData;

    protected override void Awake()
    {
        instance = this;
        Trees = GetComponentsInChildren<Tree>(false).ToArray();
        Dinosaurs = GetComponentsInChildren<Animal>(false).ToArray();
        // --- thief house ---
        ThiefHouse ??= GetComponentInChildren<ThiefHouse>(true);
        // --- end ---
        var data = userData;
        if (data.Level <= RevealLastLevel)
        {
            ApplyPresence(PresenceFor(data));
            CheckActiveItemContainers();
        }
        CheckShowThiefHouse();
        if (TutorailCamera != null) TutorailCamera.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        FactoryManager.OnFactoryAdded += factoryAdded ??= OnFactoryAdded;
        // --- tutorial ---
        Tutorial.OnStepComplete += stepComplete ??= OnStepComplete;
        // --- end ---
    }

    protected override void OnDisable()
    {
        if (factoryAdded != null) FactoryManager.OnFactoryAdded -= factoryAdded;
        // --- tutorial ---
        if (stepComplete != null) Tutorial.OnStepComplete -= stepComplete;
        // --- end ---
    }

    // --- tutorial ---
    // Once the second factory has been built in the tutorial, the dinosaurs roam.
    private void OnStepComplete(StepTutorial step)
    {
        if (!userData.IsTutorial_BuildFactory2Complete) return;
        foreach (var d in Dinosaurs) d.GameObject.SetActive(true);
    }
    // --- end ---

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Which buildings stand at the start of a level up to <see cref="RevealLastLevel"/>.</summary>
    public static BasePresence PresenceFor(UserData data) => new(
        FactoryController1: data.IsTutorial_BuildFactory1Complete || data.Level > 1,
        FactoryController2: data.IsTutorial_BuildFactory2Complete || data.Level > 2,
        FactoryController3: data.Level > 2,
        FactoryController4: data.Level > 3,
        Businessman: data.IsTutorial_TradeComplete || data.Level > 2,
        UpgradeBuilding: data.IsTutorial_BuyAWorkerComplete || data.Level > 2);

    public Factory GetFactory(FactoryType type) => type switch
    {
        FactoryType.Factory1 => Factory1!,
        FactoryType.Factory2 => Factory2!,
        FactoryType.Factory3 => Factory3!,
        FactoryType.Factory4 => Factory4!,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Factory not found with type : " + type),
    };

    public FactoryController GetFactoryController(FactoryType type) => type switch
    {
        FactoryType.Factory1 => FactoryController1!,
        FactoryType.Factory2 => FactoryController2!,
        FactoryType.Factory3 => FactoryController3!,
        FactoryType.Factory4 => FactoryController4!,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Factory not found with type : " + type),
    };

    /// <summary>The slot whose building brings out the mines of <paramref name="type"/>: slot 3 for stone, slot 4 for gems.</summary>
    public FactoryController? MineSlot(ItemType type) => type switch
    {
        ItemType.Stone => FactoryController3,
        ItemType.Gem => FactoryController4,
        _ => null,
    };

    /// <summary>
    /// The unbuilt slot that would bring back this level's hidden mines of <paramref name="type"/>; none when no such
    /// mine waits on one. From level 5 on the mines stand at the start and go as the first factory is built.
    /// </summary>
    public FactoryController? SlotShowingHiddenMines(ItemType type)
    {
        if (MineSlot(type) is not { } slot || IsBuilt(slot)) return null;
        var mines = type == ItemType.Stone ? StoneContainers : GemContainers;
        foreach (var m in mines)
            if (m.Exists && !m.GameObject.ActiveSelf) return slot;
        return null;
    }

    /// <summary>Stone mines stand once slot 3 is built, gem mines once slot 4 is, dinosaurs roam once slot 2 is.</summary>
    public void CheckActiveItemContainers()
    {
        bool stone = IsBuilt(MineSlot(ItemType.Stone)), gem = IsBuilt(MineSlot(ItemType.Gem)), meat = IsBuilt(FactoryController2);
        foreach (var c in StoneContainers) c.GameObject.SetActive(stone);
        foreach (var c in GemContainers) c.GameObject.SetActive(gem);
        foreach (var d in Dinosaurs) d.GameObject.SetActive(meat);
    }

    /// <summary>The thief house stands once slot 2 is built; it joins the base with the thieves.</summary>
    public void CheckShowThiefHouse()
    {
        // A collapsed house stays as it fell.
        if (ThiefHouse != null && !ThiefHouse.IsDestroyed && !ThiefHouse.IsDead) ThiefHouse.GameObject.SetActive(IsBuilt(FactoryController2));
    }

    private static bool IsBuilt(FactoryController? slot) => slot != null && slot.CurrentLevel > 0;

    private void OnFactoryAdded(Factory factory)
    {
        var manager = FactoryManager.Instance;
        if (manager != null && manager.IsAllFactoryLive)
        {
            FactoryController1?.CheckShowUpgradePopup();
            FactoryController2?.CheckShowUpgradePopup();
            FactoryController3?.CheckShowUpgradePopup();
            FactoryController4?.CheckShowUpgradePopup();
        }
        CheckActiveItemContainers();
        CheckShowThiefHouse();
        // A new building changes the walkable ground.
        BakeNameshMap.Instance?.RequestBake();
    }

    private void ApplyPresence(BasePresence p)
    {
        SetPresent(FactoryController1, p.FactoryController1);
        SetPresent(FactoryController2, p.FactoryController2);
        SetPresent(FactoryController3, p.FactoryController3);
        SetPresent(FactoryController4, p.FactoryController4);
        SetPresent(Businessman, p.Businessman);
        SetPresent(UpgradeBuilding, p.UpgradeBuilding);
    }

    private static void SetPresent(Component? c, bool present) => c?.GameObject.SetActive(present);
}
