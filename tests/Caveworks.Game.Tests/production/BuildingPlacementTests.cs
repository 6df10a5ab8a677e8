/*
 * Checks how LevelTemplate.Parse turns the objects of a level's JSON into placed buildings. The
 * Level helper supplies the surrounding map, player and block data, so each test writes only the
 * objects it cares about. Bad ids must raise a DesignDataException that points at the offending
 * field.
 */
using System.Numerics;

namespace Caveworks.Game.Tests.production;

public class BuildingPlacementTests
{
    private const string File = "Levels/Level2.json";

    /// <summary>
    /// The argument goes into the array as raw text, so several objects need commas between them.
    /// </summary>
    private static string Level(string objects) =>
        "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 20 }, \"player\": { \"x\": 0, \"z\": 0 }, \"blocks\": [ { \"Type\": \"Wood\", \"Number\": 5 } ], \"objects\": [" + objects + "] }";

    [Fact]
    public void ALevel_PlacesTheTraderTheMainBuildingAndTheShop()
    {
        var t = LevelTemplate.Parse(Level(
            "{ \"kind\": \"Trader\", \"x\": -6, \"z\": 2, \"rotation\": 30 }," +
            "{ \"kind\": \"MainBuilding\", \"x\": 5, \"z\": 8, \"id\": \"mainBuilding2\" }," +
            "{ \"kind\": \"UpgradeBuilding\", \"x\": 6, \"z\": 1 }"), File);

        var trader = Assert.Single(t.Traders);
        Assert.Equal(new Vector3(-6, 0, 2), trader.Position);
        Assert.Equal(30f, trader.Rotation);
        Assert.Equal("mainBuilding2", Assert.Single(t.MainBuildings).Id);
        // A main building without an id gets Building.DefaultID; leaving it out is allowed, while
        // giving a blank one is rejected below.
        Assert.Equal(Building.DefaultID, Assert.Single(LevelTemplate.Parse(Level("{ \"kind\": \"MainBuilding\", \"x\": 0, \"z\": 8 }"), File).MainBuildings).Id);
        Assert.Equal(new Vector3(6, 0, 1), Assert.Single(t.UpgradeBuildings).Position);
    }

    [Theory]
    [InlineData("")]
    [InlineData("UserDataKey")]
    [InlineData("Player_ItemStack")]
    public void AMainBuildingId_ThatIsBlankOrAnotherOwnersKey_IsRejectedNamingTheField(string id)
    {
        var e = Assert.Throws<DesignDataException>(() =>
            LevelTemplate.Parse(Level("{ \"kind\": \"MainBuilding\", \"x\": 0, \"z\": 8, \"id\": \"" + id + "\" }"), File));
        Assert.Equal("objects[0].id", e.Field);
    }
}
