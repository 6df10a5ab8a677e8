namespace Caveworks.Game;

/// <summary>
/// The word a player reads for each kind of item. The enum names stay as they are (they are saved and keyed on);
/// only what goes on screen comes from here.
/// </summary>
public static class ItemNames
{
    private static readonly string[] names = BuildNames();

    /// <summary>The on-screen name of <paramref name="type"/>; an unknown value shows its number rather than failing a popup.</summary>
    public static string Of(ItemType type) =>
        (uint)type < (uint)names.Length ? names[(int)type] : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] BuildNames()
    {
        var values = Enum.GetValues<ItemType>();
        int length = 0;
        foreach (var v in values) length = Math.Max(length, (int)v + 1);
        var table = new string[length];
        foreach (var v in values)
        {
            table[(int)v] = v switch
            {
                ItemType.Meat => "Meat",
                ItemType.Wood => "Wood",
                ItemType.Stone => "Stone",
                ItemType.Fe => "Iron",
                ItemType.Oil => "Oil",
                ItemType.MeatBaked => "Roast",
                ItemType.Gem => "Gem",
                ItemType.Polyme => "Polymer",
                _ => v.ToString(),
            };
        }
        return table;
    }
}
