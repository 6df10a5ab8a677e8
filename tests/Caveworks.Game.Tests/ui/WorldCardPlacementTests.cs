using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class WorldCardPlacementTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    private const float Margin = 8f, Fade = 120f;

    // The gameplay screen's top row at 1280×720: coins on the left, the level bar in the middle with the stack
    // counter under it, the settings button on the right; and a joystick-sized block at the bottom left.
    private static readonly UiRect Coins = new(28f, 632f, 230f, 64f);
    private static readonly UiRect LevelBar = new(430f, 634f, 420f, 60f);
    private static readonly UiRect Counter = new(540f, 564f, 200f, 56f);
    private static readonly UiRect Settings = new(1180f, 624f, 76f, 76f);
    private static readonly UiRect Stick = new(90f, 90f, 220f, 220f);
    private static readonly UiRect[] Hud = { Coins, LevelBar, Counter, Settings, Stick };

    // The gameplay screen's HUD over a camera at the origin, laid out once; boards go under the returned parent.
    private static (Camera Camera, GameplayUI Ui, Transform Popups) GameplayScreen(HudWorld w)
    {
        w.Host.Input.ScreenSize = Screen;
        var camera = w.AddCamera(Vector3.Zero);
        var ui = GameplayHudBuilder.Build(w.World, withStackCounter: true);
        w.Host.Step();
        return (camera, ui, WorldPopupManager.Instance!.Transform);
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;

    public static TheoryData<string, UiRect, float, float> Cases => new()
    {
        // name, card before, expected x, expected y (bottom-left corner after)
        { "open middle stays put", new UiRect(500f, 250f, 330f, 170f), 500f, 250f },
        { "under the coins at the top-left: down below them", new UiRect(40f, 600f, 330f, 170f), 40f, 632f - Margin - 170f },
        { "half off the left edge: back inside", new UiRect(-100f, 340f, 330f, 170f), Margin, 340f },
        { "off the right edge under the settings button: inside and below it", new UiRect(1100f, 560f, 330f, 170f), 1280f - Margin - 330f, 624f - Margin - 170f },
        { "pushed off the level bar onto the counter: below both", new UiRect(500f, 560f, 300f, 100f), 500f, 564f - Margin - 100f },
        { "on the joystick: up above it", new UiRect(100f, 150f, 330f, 170f), 100f, 310f + Margin },
        { "wider than the screen: centred", new UiRect(100f, 340f, 1400f, 170f), (1280f - 1400f) / 2f, 340f },
    };

    [Fact]
    public void Card_SqueezedBetweenTheQuestBarAndTheJoystick_StepsBesideTheStick()
    {
        // The quest bar hangs low enough that a card pushed up off the stick runs into it, and pushed back down
        // lands on the stick again.
        UiRect[] hud = { Coins, LevelBar, Counter, Settings, Stick, new UiRect(370f, 440f, 540f, 108f) };
        var card = new UiRect(40f, 200f, 330f, 170f);
        var result = WorldCardPlacement.KeepClear(card, new Vector2(card.Center.X, card.Y), Screen, hud, Margin, Fade);

        var placed = new UiRect(card.X + result.Shift.X, card.Y + result.Shift.Y, card.Width, card.Height);
        foreach (var k in hud) Assert.False(Overlap(placed, k), $"{placed} still overlaps {k}");
        Assert.Equal(Stick.XMax + Margin, placed.X, 2);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Card_IsMovedInsideTheSidesAndOutFromUnderTheInterface(string name, UiRect card, float x, float y)
    {
        var anchor = new Vector2(card.Center.X, card.Y);
        var result = WorldCardPlacement.KeepClear(card, anchor, Screen, Hud, Margin, Fade);

        var placed = new UiRect(card.X + result.Shift.X, card.Y + result.Shift.Y, card.Width, card.Height);
        Assert.True(MathF.Abs(placed.X - x) < 0.01f && MathF.Abs(placed.Y - y) < 0.01f, $"{name}: placed at {placed}, wanted ({x}, {y})");
        foreach (var k in Hud) Assert.False(Overlap(placed, k), $"{name}: {placed} still overlaps {k}");
        Assert.Equal(1f, result.Alpha);
    }

    [Theory]
    [InlineData(640f, 360f, 1f)]
    [InlineData(640f, 720f + 60f, 0.5f)]
    [InlineData(-30f, 300f, 0.75f)]
    [InlineData(1280f + 120f, 300f, 0f)]
    [InlineData(640f, -500f, 0f)]
    public void Card_FadesOut_AsItsPointLeavesTheScreen(float x, float y, float alpha)
    {
        var card = new UiRect(x - 165f, y, 330f, 170f);
        var result = WorldCardPlacement.KeepClear(card, new Vector2(x, y), Screen, ReadOnlySpan<UiRect>.Empty, Margin, Fade);
        Assert.Equal(alpha, result.Alpha, 3);
    }

    [Theory]
    [InlineData(600f, 300f, 1f, WorldCardPlacement.SeeThroughAlpha)] // the caveman behind the card
    [InlineData(600f, 300f, 0.2f, 0.2f)] // already fainter (fading off the screen): stays so
    [InlineData(900f, 300f, 1f, 1f)] // beside the card
    [InlineData(600f, 500f, 1f, 1f)] // above it
    [InlineData(845f, 300f, 1f, WorldCardPlacement.SeeThroughAlpha)] // only his shoulder behind its edge
    [InlineData(600f, 210f, 1f, WorldCardPlacement.SeeThroughAlpha)] // his head behind its bottom edge
    public void Card_IsSeenThrough_WhileItCoversTheCaveman(float x, float y, float alpha, float expected)
    {
        var placed = new UiRect(500f, 250f, 330f, 170f);
        // His figure: 40 pixels wide, 80 high, standing on (x, y - 30).
        var figure = new UiRect(x - 20f, y - 30f, 40f, 80f);
        Assert.Equal(expected, WorldCardPlacement.SeeThrough(placed, figure, alpha));
        Assert.Equal(alpha, WorldCardPlacement.SeeThrough(placed, null, alpha)); // no caveman on the screen
    }

    [Fact]
    public void TheHallsBoard_IsSeenThrough_WhileTheCavemanStandsBehindIt_OnTheGameplayScreen()
    {
        using var game = new Caveworks.Game.Tests.flow.GameplayWorld(new UserData { Level = 3, PlayNumber = 1 });
        game.Host.Input.ScreenSize = Screen;
        var parts = game.BuildScene();
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        game.Host.StepSeconds(1);
        var hall = BaseManager.Instance!.MainBuilding!;
        var board = hall.mainBuildingPopup!;
        var camera = game.World.Rendering.MainCamera!;
        var caveman = Player.Instance!;
        bool covered = false, clear = false;
        // Walk him from just before the hall towards the camera: the board hangs over him, then he comes out below it.
        for (float back = 4f; back <= 20f; back += 2f)
        {
            var at = hall.Transform.Position + new Vector3(0f, 0f, -back);
            caveman.Transform.Position = at;
            caveman.Worker.Movement.Agent.Warp(at);
            game.Host.Step(40);
            var seen = camera.WorldToScreenPoint(caveman.Transform.Position + Vector3.UnitY);
            var rect = ((RectTransform)board.content!).ScreenRect;
            bool behind = seen.X >= rect.X && seen.X <= rect.XMax && seen.Y >= rect.Y && seen.Y <= rect.YMax;
            float alpha = board.GetComponent<CanvasGroup>()!.Alpha;
            // Out from behind it, the board is as opaque as its place on the screen allows (it fades as its point leaves).
            if (behind) Assert.Equal(WorldCardPlacement.SeeThroughAlpha, alpha, 3);
            else Assert.True(alpha > WorldCardPlacement.SeeThroughAlpha, $"{back} m before the hall, clear of the board, it is drawn at {alpha}");
            covered |= behind;
            clear |= !behind;
        }
        Assert.True(covered && clear, "the walk should pass behind the board and come out of it");
    }

    [Fact]
    public void TheHallsBoard_IsSeenThrough_WhileTheFlyingDinosaurHoversUnderIt()
    {
        using var game = new Caveworks.Game.Tests.flow.GameplayWorld(Caveworks.Game.Tests.flow.GameplayWorld.QuestsDone(new UserData { Level = 4, PlayNumber = 1 }));
        game.Host.Input.ScreenSize = Screen;
        var parts = game.BuildScene();
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        GameSetting.Instance.FlyDuration = 60f;
        var dino = FlyDino.Instance!;
        dino.Active(null);
        Assert.True(game.Host.StepUntil(() => dino.CurrentState == FlyDinoState.Fly, 5), "the rider was never seated");
        var hall = BaseManager.Instance!.MainBuilding!;
        var board = hall.mainBuildingPopup!;
        var camera = game.World.Rendering.MainCamera!;
        // Over the hall, then a little towards the camera: the hovering dinosaur under the board.
        bool covered = false;
        for (float back = 0f; back <= 12f; back += 2f)
        {
            var over = hall.Transform.Position + new Vector3(0f, dino.Transform.Position.Y, -back);
            dino.Transform.Position = over;
            game.Host.Step(30);
            var body = camera.WorldToScreenPoint(dino.Transform.Position);
            var rect = ((RectTransform)board.content!).ScreenRect;
            bool behind = body.X >= rect.X && body.X <= rect.XMax && body.Y >= rect.Y && body.Y <= rect.YMax;
            float alpha = board.GetComponent<CanvasGroup>()!.Alpha;
            if (behind) Assert.Equal(WorldCardPlacement.SeeThroughAlpha, alpha, 3);
            covered |= behind;
        }
        Assert.True(covered, "the dinosaur never hovered behind the board");
    }

    [Fact]
    public void BoardOnTheGameplayScreen_WhosePointIsJustUnderTheCoins_IsDrawnBelowThem()
    {
        using var w = new HudWorld();
        var (camera, ui, popups) = GameplayScreen(w);
        var coins = ((RectTransform)ui.coinBar!.Transform).ScreenRect;
        // A world point that projects just under the coin bar's middle: the board standing on it would cover the bar.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(coins.Center.X, coins.Y - 20f), Screen);
        var site = w.World.CreateObject("Site");
        site.Transform.Position = origin + direction * 10f;
        var board = MainBuildingPopupBuilder.Create(popups, site.Transform);
        w.Host.Step(2);

        var drawn = ((RectTransform)board.content!).ScreenRect;
        Assert.False(Overlap(drawn, coins), $"board {drawn} under the coins {coins}");
        Assert.True(drawn.YMax <= coins.Y, $"board {drawn} should hang below the coins {coins}");
        Assert.True(drawn.X >= 0f, $"board {drawn} should stay inside the left edge");
        Assert.Equal(1f, board.GetComponent<CanvasGroup>()!.Alpha);

        // Its point far above the top of the screen: the board is gone rather than pinned under the bar.
        site.Transform.Position = origin + direction * 10f + camera.Transform.Up * 30f;
        w.Host.Step();
        Assert.Equal(0f, board.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void BoardOverTheJoysticksRestingPlace_IsDrawnClearOfIt()
    {
        using var w = new HudWorld();
        var (camera, ui, popups) = GameplayScreen(w);
        var stick = ui.joystick!.Background!.ScreenRect;
        var (origin, direction) = camera.ScreenPointToRay(stick.Center, Screen);
        var site = w.World.CreateObject("Site");
        site.Transform.Position = origin + direction * 10f;
        var board = MainBuildingPopupBuilder.Create(popups, site.Transform);
        w.Host.Step(2);

        var drawn = ((RectTransform)board.content!).ScreenRect;
        Assert.False(Overlap(drawn, stick), $"board {drawn} under the joystick {stick}");
    }

    [Fact]
    public void BoardHighAboveABuildingAtTheTopOfTheView_StaysOnTheScreen_UntilTheBuildingLeavesItToo()
    {
        using var w = new HudWorld();
        var (camera, ui, popups) = GameplayScreen(w);
        // A building just inside the top of the view, its board's point on a pole far above the top edge: the
        // level-1 site as the opening camera frames it.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(Screen.X * 0.6f, Screen.Y - 60f), Screen);
        var building = w.World.CreateObject("Building");
        building.Transform.Position = origin + direction * 20f;
        var point = w.World.CreateObject("PopupPoint");
        point.Transform.SetParent(building.Transform, false);
        point.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
        var board = MainBuildingPopupBuilder.Create(popups, point.Transform);
        w.Host.Step(2);
        Assert.True(camera.WorldToScreenPoint(point.Transform.Position).Y > Screen.Y + AttachPopupToWorld.FadeDistance, "the point should be well above the screen");

        var drawn = ((RectTransform)board.content!).ScreenRect;
        var coins = ((RectTransform)ui.coinBar!.Transform).ScreenRect;
        Assert.Equal(1f, board.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(drawn.YMax <= Screen.Y && drawn.Y >= 0f, $"board {drawn} should be inside the screen");
        Assert.False(Overlap(drawn, coins), $"board {drawn} under the coins {coins}");

        // The building itself far above the view: nothing of it is on the screen, so neither is its board.
        building.Transform.Position += camera.Transform.Up * 40f;
        w.Host.Step();
        Assert.Equal(0f, board.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Board_IsAsWideAsTheRowsItShows_SoOneOwedItemIsNotAWideEmptyPanel()
    {
        using var w = new HudWorld();
        MainBuildingPopup board;
        using (w.World.Batch())
        {
            var canvas = UiFactory.CreateCanvas(w.World);
            board = MainBuildingPopupBuilder.Create(canvas.Transform, w.World.CreateObject("Site").Transform);
        }
        var root = (RectTransform)board.Transform;

        board.Init(new[] { new ItemBlocks(ItemType.Wood, 5), new ItemBlocks(ItemType.Stone, 3), new ItemBlocks(ItemType.Fe, 2) });
        float three = root.Size.X;
        board.Display(new[] { new ItemBlocks(ItemType.Wood, 5), new ItemBlocks(ItemType.Stone, 0), new ItemBlocks(ItemType.Fe, 0) });
        float one = root.Size.X;

        Assert.True(three >= 3 * board.rowWidth, $"three rows need {3 * board.rowWidth}, the board is {three}");
        Assert.True(one < three, $"one row left: {one}, three rows: {three}");
        Assert.True(one >= board.minWidth);
    }
}
