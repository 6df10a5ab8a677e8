using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.tutorial;

/// <summary>
/// A gameplay scene of one of the first levels whose tutorial is the quests a test gives (none: an empty list),
/// with no loose items lying about, analytics ready; the first quest has started once <see cref="Started"/> ran.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public GameplayWorld Game { get; }
    public GameplaySceneParts Parts { get; }
    public LevelTemplate Template { get; }

    public QuestWorld(int level, UserData? saved = null, params LevelTutorialPlacement[] quests)
        : this(new GameplayWorld(saved ?? new UserData { Level = level, PlayNumber = 1 }), level, quests) { }

    /// <summary>A world whose caveman starts carrying <paramref name="carried"/> (his saved stack, read from level 2 on).</summary>
    public static QuestWorld Carrying(int level, ItemType carried, int count, params LevelTutorialPlacement[] quests)
    {
        Assert.True(level > 1, "the first level starts with an empty stack");
        var game = new GameplayWorld(new UserData { Level = level, PlayNumber = 1, PlayerStackLevel = Math.Max(0, count - 10) });
        game.Store.SetString(Player.SAVE_ITEM_KEY, "[" + string.Join(",", Enumerable.Repeat((int)carried, count)) + "]");
        return new QuestWorld(game, level, quests);
    }

    public QuestWorld(GameplayWorld game, int level, params LevelTutorialPlacement[] quests)
    {
        Game = game;
        Template = LevelTemplate.Load(Game.World, level);
        Template.Items.Clear();
        Template.Tutorial = quests.ToList();
        Parts = GameplayScene.Build(Game.World, Template, Gameplay.TemplatePath(level));
        Game.Host.Step();
        Game.AnalyticsReady();
    }

    public HeadlessHost Host => Game.Host;
    public World World => Game.World;
    public Tutorial Tutorial => Tutorial.Instance!;
    public UIQuest Bar => UIQuest.Instance!;
    public Player Player => Parts.Player;
    public ItemStack Stack => Parts.Player.Worker.ItemStack;

    /// <summary>A quest placement of <paramref name="kind"/> at the player's start.</summary>
    public static LevelTutorialPlacement Quest(string kind, int step = 1, int amount = 10, FactoryType factory = FactoryType.Factory1, Vector3? at = null) => new()
    {
        Kind = kind,
        Source = "test",
        StepIndex = step,
        Icon = IconLibrary.Coin,
        Description = kind + " " + amount,
        Target = at ?? new Vector3(3f, 0f, -3f),
        Amount = amount,
        Factory = factory,
    };

    /// <summary>Steps past the runner's start delay.</summary>
    public void Started() => Host.StepSeconds(Tutorial.startDelay + 0.1);

    /// <summary>Steps until the quest camera has been away (once the panel has grown in) and is back, and the caveman is free.</summary>
    public void TourOver()
    {
        // A quest done already when it starts has no tour.
        Host.StepUntil(() => UIQuest.CameraViewing, 2);
        Assert.True(Host.StepUntil(() => !UIQuest.CameraViewing && Player.Worker.CurrentState != WorkerStateKey.WaitingTutorial, 10), "the quest camera never came back");
    }

    /// <summary>Puts <paramref name="n"/> items of <paramref name="type"/> on the caveman's back and lets them land.</summary>
    public void Give(ItemType type, int n)
    {
        int before = Stack.GetItemCount(type);
        for (int i = 0; i < n; i++) Stack.Add(ItemManager.Instance.GetItem(type));
        Assert.True(Host.StepUntil(() => Stack.GetItemCount(type) == before + n, 10), "items never landed");
    }

    /// <summary>Takes <paramref name="n"/> items of <paramref name="type"/> off the caveman's back.</summary>
    public void Take(ItemType type, int n)
    {
        int before = Stack.GetItemCount(type);
        for (int i = 0; i < n; i++) Stack.SpentTo(type, Player.Transform, null);
        Assert.True(Host.StepUntil(() => Stack.GetItemCount(type) == before - n, 10), "items never left the stack");
    }

    public string[] TutorialEvents()
    {
        Host.Step(10);
        return Game.Analytics.Names.Where(n => n.StartsWith("tutorial", StringComparison.Ordinal)).ToArray();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A quest whose flag, condition and completion a test sets by hand.</summary>
internal sealed class TestStep : StepTutorial
{
    public bool done;
    public bool condition = true;

    public override StepTutorialType Type => StepTutorialType.step_collect_something;

    public override bool IsCompleted
    {
        get => done;
        set => done = value;
    }

    public override bool ConditionalToStart => condition;
}
