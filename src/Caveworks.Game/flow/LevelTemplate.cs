using System.Numerics;
using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A level's designer data, read from "Levels/LevelN" (assets/Levels/LevelN.json): the map bound (centre and radius),
/// the player's start, the main building's item list, a few tuning values and every placed object. Objects are a
/// list of <c>{"kind": "...", ...}</c> entries, so a new kind of object is one more entry in <see cref="Kinds"/>.
/// Every problem is a <see cref="DesignDataException"/> naming the file and the field; unknown fields and kinds
/// are problems too, since a misspelt field would otherwise be silently ignored.
/// </summary>
public sealed class LevelTemplate
{
    public const string Folder = "Levels";

    public string File = "";
    /// <summary>Centre of the map bound on the ground (y 0).</summary>
    public Vector3 MapCenter;
    /// <summary>Radius of the map bound; the island reaches a little beyond it.</summary>
    public float MapRadius = 18f;
    public Vector3 PlayerStart;
    /// <summary>The player's starting yaw in degrees.</summary>
    public float PlayerRotation;
    /// <summary>The items the main building asks for to finish this level.</summary>
    public List<ItemBlocks> Blocks = new();
    /// <summary>Wood logs each trunk piece flings.</summary>
    public int LogsPerPiece = 3;

    public List<LevelTreePlacement> Trees = new();
    public List<LevelMinePlacement> Mines = new();
    public List<LevelItemPlacement> Items = new();
    public List<LevelDecoration> Decorations = new();

    // --- Trader, main building and upgrade shop ---
    public List<TraderPlacement> Traders = new();
    /// <summary>The level's main building (its cost is <see cref="Blocks"/>); "id" is the key its deliveries are saved under.</summary>
    public List<MainBuildingPlacement> MainBuildings = new();
    public List<UpgradeBuildingPlacement> UpgradeBuildings = new();
    // --- end ---

    /// <summary>The resource path of template <paramref name="number"/> ("Levels/Level3").</summary>
    public static string ResourcePath(int number) => $"{Folder}/Level{number}";

    /// <summary>Reads template <paramref name="number"/> from the world's content folder.</summary>
    public static LevelTemplate Load(World world, int number) => Load(world, ResourcePath(number));

    /// <summary>Reads the template at <paramref name="path"/> ("Levels/Level1"); a missing file fails naming it.</summary>
    public static LevelTemplate Load(World world, string path)
    {
        var file = path + ".json";
        return Parse(world.Resources.LoadText(file), file);
    }

    /// <summary>Lets <c>world.Resources.Load&lt;LevelTemplate&gt;("Levels/LevelN")</c> find templates (read once, then cached).</summary>
    public static void RegisterResources(World world) =>
        world.Resources.RegisterFolder(Folder, name => Load(world, $"{Folder}/{name}"));

    private static readonly string[] RootFields = { "map", "player", "blocks", "values", "objects" };
    private static readonly string[] MapFields = { "x", "z", "radius" };
    private static readonly string[] PlayerFields = { "x", "z", "rotation" };
    private static readonly string[] BlockFields = { "Type", "Number" };
    private static readonly string[] ValueFields = { "logsPerPiece" };
    private static readonly string[] PlacedFields = { "kind", "x", "y", "z", "rotation" };

    /// <summary>The kinds of object a template may place, with the fields each takes beyond kind, x, y, z and rotation.</summary>
    public static IReadOnlyDictionary<string, string[]> Kinds { get; } = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["Tree"] = new[] { "pieces", "oneOff" },
        ["StoneMine"] = new[] { "amount" },
        ["GemMine"] = new[] { "amount" },
        ["Item"] = new[] { "type" },
        ["Rock"] = new[] { "scale" },
        ["Bush"] = new[] { "scale" },
        ["Fence"] = new[] { "scale" },
        ["Grass"] = new[] { "scale" },
        // --- Trader, main building and upgrade shop ---
        ["Trader"] = Array.Empty<string>(),
        ["MainBuilding"] = new[] { "id" },
        ["UpgradeBuilding"] = Array.Empty<string>(),
        // --- end ---
    };

    /// <summary>Reads a template from its text; <paramref name="file"/> names it in messages.</summary>
    public static LevelTemplate Parse(string text, string file)
    {
        var root = JsonFields.Parse(text, file);
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var rootElement = doc.RootElement;
        CheckFields(rootElement, "", file, RootFields);
        var t = new LevelTemplate { File = file };

        var map = root.Object("map") ?? throw root.Fail("map", "missing: every level needs its map bound {\"x\", \"z\", \"radius\"}");
        CheckFields(rootElement.GetProperty("map"), "map", file, MapFields);
        t.MapCenter = new Vector3(map.Float("x", 0f), 0, map.Float("z", 0f));
        if (!map.Has("radius")) throw root.Fail("map.radius", "missing");
        t.MapRadius = map.Float("radius", 0f, 2f, 500f);

        var player = root.Object("player") ?? throw root.Fail("player", "missing: every level needs the player's start {\"x\", \"z\"}");
        CheckFields(rootElement.GetProperty("player"), "player", file, PlayerFields);
        t.PlayerStart = new Vector3(player.Float("x", 0f), 0, player.Float("z", 0f));
        t.PlayerRotation = player.Float("rotation", 0f);
        t.CheckInside(t.PlayerStart, "player", root);

        if (rootElement.TryGetProperty("blocks", out var blocks) && blocks.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var b in blocks.EnumerateArray())
            {
                if (b.ValueKind == JsonValueKind.Object) CheckFields(b, $"blocks[{i}]", file, BlockFields);
                i++;
            }
        }
        t.Blocks = root.ObjectList("blocks", b =>
        {
            if (!b.Has("Type")) throw b.Fail(b.Path + ".Type", "missing");
            return new ItemBlocks(b.Enum("Type", ItemType.Wood), b.Int("Number", 1, 1));
        });

        if (root.Object("values") is { } values)
        {
            CheckFields(rootElement.GetProperty("values"), "values", file, ValueFields);
            t.LogsPerPiece = values.Int("logsPerPiece", t.LogsPerPiece, 0, 12);
        }

        if (rootElement.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind == JsonValueKind.Object) CheckObject(o, $"objects[{i}]", file);
                i++;
            }
        }
        root.ObjectList("objects", o => { t.Add(o); return 0; });
        return t;
    }

    private void Add(JsonFields o)
    {
        // CheckObject has vetted the kind and the field names already.
        string kind = o.String("kind", "");
        T Place<T>(T p) where T : LevelPlacement
        {
            p.Position = new Vector3(o.Float("x", 0f), o.Float("y", 0f), o.Float("z", 0f));
            p.Rotation = o.Float("rotation", 0f);
            p.Source = o.Path;
            if (!o.Has("x") || !o.Has("z")) throw o.Fail(o.Path + (o.Has("x") ? ".z" : ".x"), "missing: every object needs its ground position");
            CheckInside(p.Position, o.Path, o);
            return p;
        }
        switch (kind)
        {
            case "Tree":
                Trees.Add(Place(new LevelTreePlacement
                {
                    Pieces = o.Int("pieces", 4, TreeModel.MinPieces, TreeModel.MaxPieces),
                    OneOff = o.Bool("oneOff", false),
                }));
                break;
            case "StoneMine":
            case "GemMine":
                Mines.Add(Place(new LevelMinePlacement { Type = kind == "GemMine" ? ItemType.Gem : ItemType.Stone, Amount = o.Int("amount", 30, 1) }));
                break;
            case "Item":
                if (!o.Has("type")) throw o.Fail(o.Path + ".type", "missing: which item lies here");
                Items.Add(Place(new LevelItemPlacement { Type = o.Enum("type", ItemType.Wood) }));
                break;
            // --- Trader, main building and upgrade shop ---
            case "Trader":
                Traders.Add(Place(new TraderPlacement()));
                break;
            case "MainBuilding":
                var id = o.String("id", Building.DefaultID);
                // The id is a saved key: it must not be blank or land on a key another owner writes.
                if (string.IsNullOrWhiteSpace(id) || id == Profile.SaveKey || id == Player.SAVE_ITEM_KEY)
                    throw o.Fail(o.Path + ".id", $"'{id}' cannot key the building's deliveries; use a name of its own such as \"{Building.DefaultID}\"");
                MainBuildings.Add(Place(new MainBuildingPlacement { Id = id }));
                break;
            case "UpgradeBuilding":
                UpgradeBuildings.Add(Place(new UpgradeBuildingPlacement()));
                break;
            // --- end ---
            default:
                Decorations.Add(Place(new LevelDecoration
                {
                    Kind = Enum.Parse<DecorationKind>(kind),
                    Scale = o.Float("scale", 1f, 0.1f, 10f),
                }));
                break;
        }
    }

    private void CheckInside(Vector3 p, string path, JsonFields at)
    {
        float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(MapCenter.X, MapCenter.Z));
        if (d > MapRadius) throw at.Fail(path, $"({p.X}, {p.Z}) lies {d:0.#} from the map centre, outside the map radius {MapRadius}");
    }

    private static void CheckObject(JsonElement o, string path, string file)
    {
        if (!o.TryGetProperty("kind", out var kindValue)) throw new DesignDataException(file, path + ".kind", "missing");
        if (kindValue.ValueKind != JsonValueKind.String) throw new DesignDataException(file, path + ".kind", "expected a string");
        var kind = kindValue.GetString()!;
        if (!Kinds.TryGetValue(kind, out var extra))
            throw new DesignDataException(file, path + ".kind", $"unknown kind '{kind}'; expected one of {string.Join(", ", Kinds.Keys)}");
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(PlacedFields, p.Name) < 0 && Array.IndexOf(extra, p.Name) < 0)
                throw new DesignDataException(file, $"{path}.{p.Name}", $"unknown field for a {kind}; expected {string.Join(", ", PlacedFields)}, {string.Join(", ", extra)}");
    }

    private static void CheckFields(JsonElement o, string path, string file, string[] allowed)
    {
        if (o.ValueKind != JsonValueKind.Object) return; // JsonFields reports the wrong type with its own message
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new DesignDataException(file, path.Length == 0 ? p.Name : $"{path}.{p.Name}", $"unknown field; expected one of {string.Join(", ", allowed)}");
    }
}
