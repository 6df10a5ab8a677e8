/*
 * Checks that the icon library serves usable, distinct and shared pictures, and that the item row
 * and factory counter show them unaltered. The constructor prepares a headless world, publishes
 * the delivered settings through the static GameSetting.Instance and registers the icons; xUnit
 * repeats this for each test case. Item icons are found through the path in the settings,
 * interface symbols through their "Icons/" path. Both kinds end in AssertIconShape, which reads
 * single alpha values out of the pixel array.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Content;

public sealed class IconLibraryTests : IDisposable
{
    private readonly HeadlessHost host = new(log: new Log(new MemoryLogSink()));

    public IconLibraryTests()
    {
        host.World.ThrowOnHookException = true;
        var path = Path.Combine(AppContext.BaseDirectory, "assets", GameSetting.FileName);
        // Has to be set before a test runs, because the item tests look up icon paths through this
        // static instance.
        GameSetting.Instance = GameSetting.FromJson(File.ReadAllText(path));
        IconLibrary.Register(host.World);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    public static TheoryData<ItemType> ItemTypes => new(Enum.GetValues<ItemType>());
    public static TheoryData<string> Symbols => new(IconLibrary.Coin, IconLibrary.Hammer, IconLibrary.Lock, IconLibrary.Speed, IconLibrary.Stack, IconLibrary.Worker);

    /// <summary>
    /// Pixels are four bytes each, row after row, with alpha last. In a 32 by 32 sprite, x 31 and y
    /// 31 give (31 * 32 + 31) * 4 + 3 = 4095, the final byte of 4096.
    /// </summary>
    private static byte Alpha(UiSprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    private static void AssertIconShape(UiSprite? sprite)
    {
        Assert.NotNull(sprite);
        Assert.True(sprite.Width >= 32 && sprite.Width == sprite.Height, $"{sprite} should be a square of at least 32 pixels");
        int last = sprite.Width - 1, mid = sprite.Width / 2;
        foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last) })
            Assert.Equal(0, Alpha(sprite, x, y));
        // An even width has no single middle pixel, so the four around the centre are tested: for
        // width 32, columns and rows 15 and 16.
        foreach (var (x, y) in new[] { (mid, mid), (mid - 1, mid), (mid, mid - 1), (mid - 1, mid - 1) })
            Assert.Equal(255, Alpha(sprite, x, y));
    }

    [Theory]
    [MemberData(nameof(ItemTypes))]
    public void ItemIcon_ResolvesFromTheItemSettings_WithClearCornersAndASolidMiddle(ItemType type)
    {
        var sprite = host.World.Resources.Load<UiSprite>(GameSetting.Instance.GetItemStore(type).Icon);

        AssertIconShape(sprite);
    }

    [Theory]
    [MemberData(nameof(Symbols))]
    public void InterfaceSymbol_IsRegisteredUnderIcons_WithClearCornersAndASolidMiddle(string name)
    {
        AssertIconShape(host.World.Resources.Load<UiSprite>("Icons/" + name));
    }

    [Fact]
    public void ItemIcons_AreAllDifferentPictures()
    {
        var seen = new List<(ItemType Type, byte[] Pixels)>();
        foreach (var type in Enum.GetValues<ItemType>())
        {
            // Require is used here instead of Load because a missing icon should stop the test
            // before any comparison.
            var pixels = host.World.Resources.Require<UiSprite>(GameSetting.Instance.GetItemStore(type).Icon).Pixels;
            foreach (var (other, otherPixels) in seen)
                Assert.False(pixels.AsSpan().SequenceEqual(otherPixels), $"{type} draws the same icon as {other}");
            // Added after the comparison, so an icon is never matched against itself and each pair
            // is compared once.
            seen.Add((type, pixels));
        }
    }

    [Fact]
    public void Register_Twice_KeepsTheIconsAlreadyLoadedAndLeavesOthersRegistrations()
    {
        var world = host.World;
        var own = new UiSprite("Custom coin", 8, 8);
        using var other = new HeadlessHost(log: new Log(new MemoryLogSink()));
        // The custom sprite goes in before the library registers, so this covers both the first
        // and the repeated Register leaving it in place.
        other.World.Resources.Register("Icons/Coin", own);
        IconLibrary.Register(other.World);
        // Loaded before the second Register so that the later Assert.Same can tell a kept sprite
        // from an equal but newly made one.
        var wood = world.Resources.Require<UiSprite>("Icons/Wood");

        IconLibrary.Register(world);
        IconLibrary.Register(other.World);

        Assert.Same(wood, world.Resources.Require<UiSprite>("Icons/Wood"));
        Assert.Same(own, other.World.Resources.Require<UiSprite>("Icons/Coin"));
        // Keeping the custom coin must not make Register skip the remaining icons.
        AssertIconShape(other.World.Resources.Load<UiSprite>("Icons/Gem"));
    }

    [Theory]
    [InlineData(ItemType.Wood)]
    [InlineData(ItemType.Polyme)]
    public void ItemRowAndFactoryCounter_ShowTheItemsIconUntintedAndUncut(ItemType type)
    {
        var world = host.World;
        var canvas = UiFactory.CreateCanvas(world);
        // Both images start as tinted circles, so the white colour and Rect shape checked below
        // can only come from Init.
        var rowIcon = UiFactory.CreateImage(canvas.Transform, "RowIcon", new Color(0.55f, 0.36f, 0.2f), ImageShape.Circle);
        var counterIcon = UiFactory.CreateImage(canvas.Transform, "CounterIcon", new Color(1f, 0.92f, 0.7f), ImageShape.Circle);
        var row = world.CreateObject("Row").AddComponent<ItemUI>();
        row.mImage = rowIcon;
        var counter = world.CreateObject("Counter").AddComponent<FactoryPopup>();
        counter.itemIconImage = counterIcon;
        // Lets the new objects live through one frame before Init is called on them.
        host.Step(1);

        row.Init(type, "12");
        counter.Init(type, 20);

        var expected = world.Resources.Require<UiSprite>("Icons/" + type);
        foreach (var image in new[] { rowIcon, counterIcon })
        {
            Assert.Same(expected, image.Sprite);
            Assert.Equal(Color.White, image.Color);
            Assert.Equal(ImageShape.Rect, image.Shape);
        }
    }

    [Fact]
    public void Icons_AreDrawnOncePerProcess_AndTheLoadingFramesCanDrawThemAhead()
    {
        // Drawing ahead ends once every icon exists; afterwards each call is a cheap no.
        int drawnAhead = 0;
        while (IconLibrary.DrawNext()) Assert.True(++drawnAhead <= IconLibrary.Names.Count);
        // The count of icons drawn ahead has only an upper bound above, since earlier tests in the
        // same process may already have drawn some.
        Assert.False(IconLibrary.DrawNext());
        using var other = new HeadlessHost(log: new Log(new MemoryLogSink()));
        IconLibrary.Register(other.World);
        foreach (var name in IconLibrary.Names)
        {
            var here = host.World.Resources.Load<UiSprite>(IconLibrary.PathOf(name));
            // Same instance, not merely equal pixels: two worlds and the shared library have to
            // hand out one sprite per name.
            Assert.Same(IconLibrary.Shared(name), here);
            Assert.Same(here, other.World.Resources.Load<UiSprite>(IconLibrary.PathOf(name)));
        }
    }
}
