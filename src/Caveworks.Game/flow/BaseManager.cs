using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The directory of the player's base in a level: its trees, mines and buildings. At creation it decides which
/// of them are present; the first levels reveal the base step by step from the level number and the tutorial
/// flags, later levels show it as the scene has it.
/// </summary>
public sealed class BaseManager : Behaviour
{
    /// <summary>Up to this level the presence table below decides what stands.</summary>
    public const int RevealLastLevel = 4;

    [ThreadStatic] private static BaseManager? instance;

    // Buildings of the base. Until their own components join the game these are their scene objects.
    public GameObject? Businessman;
    public GameObject? UpgradeBuilding;
    public GameObject? FactoryController1, FactoryController2, FactoryController3, FactoryController4;

    /// <summary>The building whose completion wins the level; the end-of-level run goes to it.</summary>
    public Transform? MainBuilding;

    /// <summary>Every active tree below the manager, gathered at creation.</summary>
    public Tree[] Trees = Array.Empty<Tree>();

    public ItemContainer[] StoneContainers = Array.Empty<ItemContainer>();
    public ItemContainer[] GemContainers = Array.Empty<ItemContainer>();

    /// <summary>The camera of the quest bar's camera tour; hidden at creation.</summary>
    public VirtualCamera? TutorailCamera;

    public static BaseManager? Instance => instance;

    public UserData userData => Profile.Instance.UserData;

    protected override void Awake()
    {
        instance = this;
        Trees = GetComponentsInChildren<Tree>(false).ToArray();
        var data = userData;
        if (data.Level <= RevealLastLevel) ApplyPresence(data);
        if (TutorailCamera != null) TutorailCamera.GameObject.SetActive(false);
    }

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

    private void ApplyPresence(UserData data)
    {
        var p = PresenceFor(data);
        SetPresent(FactoryController1, p.FactoryController1);
        SetPresent(FactoryController2, p.FactoryController2);
        SetPresent(FactoryController3, p.FactoryController3);
        SetPresent(FactoryController4, p.FactoryController4);
        SetPresent(Businessman, p.Businessman);
        SetPresent(UpgradeBuilding, p.UpgradeBuilding);
    }

    private static void SetPresent(GameObject? go, bool present) => go?.SetActive(present);

    internal static void ResetStatics() => instance = null;
}
