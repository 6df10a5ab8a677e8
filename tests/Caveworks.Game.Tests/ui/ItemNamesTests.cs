/*
 * Checks the words and icons that stand for items on screen, first from ItemNames directly and
 * then on a MainBuildingPopup with one row for each ItemType. The board test loads the real
 * settings file, because the icon paths come from it.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class ItemNamesTests
{
    [Theory]
    [InlineData(ItemType.Meat, "Meat")]
    [InlineData(ItemType.Wood, "Wood")]
    [InlineData(ItemType.Stone, "Stone")]
    [InlineData(ItemType.Fe, "Iron")]
    [InlineData(ItemType.Oil, "Oil")]
    [InlineData(ItemType.MeatBaked, "Roast")]
    [InlineData(ItemType.Gem, "Gem")]
    [InlineData(ItemType.Polyme, "Polymer")]
    public void EveryItem_HasAWordAPlayerReads(ItemType type, string word)
    {
        Assert.Equal(word, ItemNames.Of(type));
    }

    [Fact]
    public void AnUnknownItemValue_ShowsItsNumber_InsteadOfFailingThePopup()
    {
        // The value 42 has no name in the enum, and the text falls back to its digits.
        Assert.Equal("42", ItemNames.Of((ItemType)42));
    }

    [Fact]
    public void Board_BuiltInAWorldWithoutIcons_ShowsEachRowsNameAndTheItemsOwnIcon()
    {
        using var w = new HudWorld();
        // GameSetting.Instance is static and shared with other tests, so it is kept here and put
        // back in the finally block even when an assert fails.
        var settings = GameSetting.Instance;
        GameSetting.Instance = GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        try
        {
            MainBuildingPopup board;
            using (w.World.Batch())
            {
                var canvas = UiFactory.CreateCanvas(w.World);
                var point = w.World.CreateObject("Site");
                // The board is the first thing that asks for icons in this world.
                board = MainBuildingPopupBuilder.Create(canvas.Transform, point.Transform);
            }
            var types = Enum.GetValues<ItemType>();
            // Taking every enum value means that a newly added item is checked here without
            // changing the test.
            board.Init(types.Select(t => new ItemBlocks(t, 3)).ToArray());
            w.Host.Step();

            foreach (var type in types)
            {
                var row = board.GetRow(type);
                Assert.NotNull(row);
                Assert.Equal(ItemNames.Of(type), row.Transform.Find(MainBuildingPopup.RowNamePart)!.GetComponent<Text>()!.Content);
                var icon = w.World.Resources.Load<UiSprite>(GameSetting.Instance.GetItemStore(type).Icon);
                Assert.NotNull(icon);
                // Requires the very same sprite object, so the row must use what the world's
                // Resources return for that path.
                Assert.Same(icon, row.mImage!.Sprite);
            }
        }
        finally
        {
            GameSetting.Instance = settings;
        }
    }
}
