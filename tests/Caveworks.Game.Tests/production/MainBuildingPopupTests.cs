/*
 * Tests the main building's popup, which shows one row per owed item type and either a hammer or a
 * level text. Init builds the rows from a cost list and Display updates their counts; a row that
 * reaches 0 is hidden until the next Init. The popup is built on a bare canvas with a point
 * object, so no building is involved.
 */
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.production;

public class MainBuildingPopupTests
{
    [Fact]
    public void Rows_ListWhatIsOwed_HideAtZero_AndARebuildReplacesThemButKeepsTheHeader()
    {
        using var f = new WorkerFixture();
        var canvas = UiFactory.CreateCanvas(f.World);
        var point = f.World.CreateObject("Point").Transform;
        var popup = MainBuildingPopupBuilder.Create(canvas.Transform, point);
        var holder = popup.itemHolder!;
        // The header shares the holder with the rows as its first child, so a rebuild that cleared
        // every child would lose it.
        var header = holder.GetChild(0);

        popup.Init(new[] { new ItemBlocks(ItemType.Wood, 3), new ItemBlocks(ItemType.Meat, 0), new ItemBlocks(ItemType.Stone, 2) });
        Assert.True(popup.GetRow(ItemType.Wood)!.GameObject.ActiveSelf);
        // An item that costs 0 still gets a row, only a hidden one, so GetRow finds it.
        Assert.False(popup.GetRow(ItemType.Meat)!.GameObject.ActiveSelf);
        Assert.Equal("Wood", popup.GetRow(ItemType.Wood)!.Transform.Find(MainBuildingPopup.RowNamePart)!.GetComponent<Text>()!.Content);

        popup.Display(new[] { new ItemBlocks(ItemType.Wood, 0), new ItemBlocks(ItemType.Meat, 0), new ItemBlocks(ItemType.Stone, 1) });
        Assert.False(popup.GetRow(ItemType.Wood)!.GameObject.ActiveSelf);
        Assert.Equal("1", popup.GetRow(ItemType.Stone)!.mText!.Content);
        // A row that reached 0 stays gone even if a later count says otherwise.
        popup.Display(new[] { new ItemBlocks(ItemType.Wood, 2), new ItemBlocks(ItemType.Meat, 0), new ItemBlocks(ItemType.Stone, 1) });
        Assert.False(popup.GetRow(ItemType.Wood)!.GameObject.ActiveSelf);

        popup.Init(new[] { new ItemBlocks(ItemType.Gem, 4) });
        f.Step();
        Assert.Same(header, holder.GetChild(0));
        // The header plus the one Gem row; leftovers from the first Init would raise the count.
        Assert.Equal(2, holder.Children.Count);
        // After a rebuild the old type has no row at all, unlike a paid-off row, which is still
        // found but inactive.
        Assert.Null(popup.GetRow(ItemType.Wood));
        Assert.Equal("4", popup.GetRow(ItemType.Gem)!.mText!.Content);
    }

    /// <summary>
    /// Hammer and level text exclude each other: level 0 shows only the hammer, level 3 only "Level
    /// 3".
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, false, true)]
    public void SetLevel_ShowsTheHammerBeforeTheFirstLevel_AndTheLevelAfter(int level, bool hammer, bool text)
    {
        using var f = new WorkerFixture();
        var canvas = UiFactory.CreateCanvas(f.World);
        var popup = MainBuildingPopupBuilder.Create(canvas.Transform, f.World.CreateObject("Point").Transform);
        popup.SetLevel(level);
        Assert.Equal(hammer, popup.hammer!.ActiveSelf);
        Assert.Equal(text, popup.levelText!.GameObject.ActiveSelf);
        if (text) Assert.Equal("Level " + level, popup.levelText.Content);
    }
}
