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
    // --- grass ---
    /// <summary>The level's grass patches (root field "grass").</summary>
    public List<LevelGrassPatch> Grass = new();
    // --- end ---

    // --- Trader, main building and upgrade shop ---
    public List<TraderPlacement> Traders = new();
    /// <summary>The level's main building (its cost is <see cref="Blocks"/>); "id" is the key its deliveries are saved under.</summary>
    public List<MainBuildingPlacement> MainBuildings = new();
    public List<UpgradeBuildingPlacement> UpgradeBuildings = new();
    // --- end ---

    /// <summary>Factory build slots, at most one of each type.</summary>
    public List<LevelFactorySlotPlacement> FactorySlots = new();
    public List<LevelThiefHousePlacement> ThiefHouses = new();
    public List<LevelDinosaurPlacement> Dinosaurs = new();
    public List<LevelFlyingDinosaurPlacement> FlyingDinosaurs = new();
    /// <summary>Where hired AI workers appear; without one they appear at the player's start.</summary>
    public List<LevelWorkerSpawnPlacement> WorkerSpawns = new();
    // --- magic ally ---
    /// <summary>The level's magic ally, if it has one.</summary>
    public List<LevelMagicalPlacement> MagicalAllies = new();
    // --- end ---

    // --- tutorial ---
    /// <summary>The level's quests, in the order they are played.</summary>
    public List<LevelTutorialPlacement> Tutorial = new();

    /// <summary>Refuses a point outside the map bound, naming <paramref name="path"/>.</summary>
    internal void CheckInsideMap(Vector3 p, string path, JsonFields at) => CheckInside(p, path, at);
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

    /// <summary>
    /// Reads every template a level number can lead to (1 to <see cref="Gameplay.TotalLevelNumber"/>) from the content
    /// folder, so a broken one stops the start with its one line instead of failing when its level is reached.
    /// Throws the first <see cref="DesignDataException"/>; a missing file is one too.
    /// </summary>
    public static IReadOnlyList<LevelTemplate> CheckAll(string contentRoot)
    {
        var templates = new List<LevelTemplate>(Gameplay.TotalLevelNumber);
        for (int n = 1; n <= Gameplay.TotalLevelNumber; n++)
        {
            var file = ResourcePath(n) + ".json";
            var path = System.IO.Path.Combine(contentRoot, file);
            if (!System.IO.File.Exists(path)) throw new DesignDataException(file, "(file)", $"not found at {path}; every level number needs one of the {Gameplay.TotalLevelNumber} templates");
            string text;
            try { text = System.IO.File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DesignDataException(file, "(file)", $"cannot be read ({e.Message})");
            }
            templates.Add(Parse(text, file));
        }
        return templates;
    }

    /// <summary>Lets <c>world.Resources.Load&lt;LevelTemplate&gt;("Levels/LevelN")</c> find templates (read once, then cached).</summary>
    public static void RegisterResources(World world) =>
        world.Resources.RegisterFolder(Folder, name => Load(world, $"{Folder}/{name}"));

    private static readonly string[] RootFields = { "map", "player", "blocks", "values", "objects",
        // --- grass ---
        "grass",
        // --- tutorial ---
        "tutorial",
        // --- end ---
    };
    private static readonly string[] MapFields = { "x", "z", "radius" };
    private static readonly string[] PlayerFields = { "x", "z", "rotation" };
    private static readonly string[] BlockFields = { "Type", "Number" };
    private static readonly string[] ValueFields = { "logsPerPiece" };
    private static readonly string[] PlacedFields = { "kind", "x", "y", "z", "rotation" };
    private static readonly string[] FactoryLevelFields = { "inputMax", "outputMax", "makeOneTime" };
    private static readonly string[] PointFields = { "x", "z" };
    /// <summary>Kinds a level has at most one of: the base has a single slot for each.</summary>
    private static readonly string[] SingleKinds = { "Trader", "MainBuilding", "UpgradeBuilding", "ThiefHouse", "FlyingDinosaur", "WorkerSpawn",
        // --- magic ally ---
        "MagicalAlly",
        // --- end ---
    };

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
        ["Dune"] = new[] { "scale" },
        ["Cactus"] = new[] { "scale" },
        ["IcePond"] = new[] { "scale" },
        // --- Trader, main building and upgrade shop ---
        ["Trader"] = Array.Empty<string>(),
        ["MainBuilding"] = new[] { "id" },
        ["UpgradeBuilding"] = Array.Empty<string>(),
        // --- end ---
        ["FactorySlot"] = new[] { "type", "id", "input", "output", "costs", "levels" },
        ["ThiefHouse"] = Array.Empty<string>(),
        ["Dinosaur"] = new[] { "patrol" },
        ["FlyingDinosaur"] = Array.Empty<string>(),
        ["WorkerSpawn"] = Array.Empty<string>(),
        // --- magic ally ---
        ["MagicalAlly"] = Array.Empty<string>(),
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
        // --- grass ---
        t.Grass = LevelGrassPatch.Read(root, t.MapCenter, t.MapRadius);
        // --- end ---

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

        var elements = new List<JsonElement>();
        if (rootElement.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind == JsonValueKind.Object) CheckObject(o, $"objects[{i}]", file);
                elements.Add(o);
                i++;
            }
        }
        var firstOfKind = new Dictionary<string, string>(StringComparer.Ordinal);
        int index = 0;
        root.ObjectList("objects", o =>
        {
            var kind = o.String("kind", "");
            if (Array.IndexOf(SingleKinds, kind) >= 0)
            {
                if (firstOfKind.TryGetValue(kind, out var first))
                    throw o.Fail(o.Path, $"a second {kind} (the first is {first}); a level has one");
                firstOfKind[kind] = o.Path;
            }
            t.Add(o, elements[index++]);
            return 0;
        });
        t.CheckSavedKeys(root);
        // --- tutorial ---
        t.Tutorial = TutorialStepKinds.ReadAll(root, t);
        // --- end ---
        // A building that costs nothing could never be finished: its completion divides by the total.
        if (t.MainBuildings.Count > 0 && t.Blocks.Count == 0)
            throw root.Fail("blocks", "missing: the main building needs at least one item to ask for");
        return t;
    }

    // Slot ids and the main building's id become store keys; two owners writing one key would corrupt both.
    private void CheckSavedKeys(JsonFields root)
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [Profile.SaveKey] = "the profile",
            [Player.SAVE_ITEM_KEY] = "the player's stack",
        };
        foreach (var b in MainBuildings) owners.TryAdd(b.Id, b.Source);
        foreach (var s in FactorySlots)
        {
            var id = s.Data.ID;
            foreach (var key in new[] { FactoryController.LevelKeyPrefix + id, id + FactoryController.BlockKeySuffix })
            {
                if (owners.TryGetValue(key, out var owner))
                    throw root.Fail(s.Source + ".id", $"'{id}' saves under '{key}', which {owner} already uses; give each slot an id of its own");
                owners[key] = s.Source;
            }
        }
    }

    private void Add(JsonFields o, JsonElement element)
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
            case "FactorySlot":
                FactorySlots.Add(Place(ReadSlot(o, element)));
                break;
            case "ThiefHouse":
                ThiefHouses.Add(Place(new LevelThiefHousePlacement()));
                break;
            case "Dinosaur":
                var dino = Place(new LevelDinosaurPlacement());
                if (element.TryGetProperty("patrol", out var patrol) && patrol.ValueKind == JsonValueKind.Array)
                {
                    int i = 0;
                    foreach (var point in patrol.EnumerateArray()) CheckFields(point, $"{o.Path}.patrol[{i++}]", o.File, PointFields);
                }
                dino.Patrol = o.ObjectList("patrol", p =>
                {
                    if (!p.Has("x") || !p.Has("z")) throw p.Fail(p.Path + (p.Has("x") ? ".z" : ".x"), "missing");
                    var at = new Vector3(p.Float("x", 0f), 0f, p.Float("z", 0f));
                    CheckInside(at, p.Path, p);
                    return at;
                });
                // The walk goes round its points in turn; fewer than two is no circuit to walk.
                if (dino.Patrol.Count < 2) throw o.Fail(o.Path + ".patrol", "needs at least two points {\"x\", \"z\"} to walk between");
                Dinosaurs.Add(dino);
                break;
            case "FlyingDinosaur":
                FlyingDinosaurs.Add(Place(new LevelFlyingDinosaurPlacement()));
                break;
            case "WorkerSpawn":
                WorkerSpawns.Add(Place(new LevelWorkerSpawnPlacement()));
                break;
            // --- magic ally ---
            case "MagicalAlly":
                MagicalAllies.Add(Place(new LevelMagicalPlacement()));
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

    private LevelFactorySlotPlacement ReadSlot(JsonFields o, JsonElement element)
    {
        if (!o.Has("type")) throw o.Fail(o.Path + ".type", "missing: which factory stands in this slot");
        var type = o.Enum("type", FactoryType.Factory1);
        foreach (var other in FactorySlots)
            if (other.Data.Type == type) throw o.Fail(o.Path + ".type", $"a second {type} slot (the first is {other.Source}); a level has one of each");
        var data = FactorySlotData.Default(type, default);
        var id = o.String("id", data.ID);
        if (string.IsNullOrWhiteSpace(id)) throw o.Fail(o.Path + ".id", "blank: the slot's level and payments are saved under it");
        foreach (var other in FactorySlots)
            if (other.Data.ID == id) throw o.Fail(o.Path + ".id", $"'{id}' is the id of {other.Source} too; each slot saves under its own");
        var upgrades = data.Upgrades;
        if (element.TryGetProperty("costs", out var costs) && costs.ValueKind != JsonValueKind.Null)
            upgrades = ReadCosts(costs, o.Path + ".costs", o.File);
        var levels = data.Levels;
        if (o.Has("levels"))
        {
            if (element.GetProperty("levels") is { ValueKind: JsonValueKind.Array } levelArray)
            {
                int i = 0;
                foreach (var l in levelArray.EnumerateArray()) CheckFields(l, $"{o.Path}.levels[{i++}]", o.File, FactoryLevelFields);
            }
            var first = new FactoryLevelData();
            levels = o.ObjectList("levels", l => new FactoryLevelData
            {
                InputMax = l.Int("inputMax", first.InputMax, 1, 999),
                OutputMax = l.Int("outputMax", first.OutputMax, 1, 999),
                MakeOneTime = l.Float("makeOneTime", first.MakeOneTime, 0.05f, 600f),
            });
            if (levels.Count == 0) throw o.Fail(o.Path + ".levels", "empty: a factory needs at least its first level");
        }
        // Each built level shows its own factory level; a missing entry would quietly repeat the last one.
        if (levels.Count < upgrades.Count)
            throw o.Fail(o.Path + (o.Has("levels") ? ".levels" : ".costs"), $"{upgrades.Count} cost steps but {levels.Count} factory levels; give one level per step");
        return new LevelFactorySlotPlacement
        {
            Data = data with
            {
                ID = id,
                InputItem = o.Enum("input", data.InputItem),
                OutputItem = o.Enum("output", data.OutputItem),
                Upgrades = upgrades,
                Levels = levels,
            },
        };
    }

    // Cost steps are written the way the main building saves its deliveries: [ { "Wood": 5 }, { "Wood": 10, "Stone": 5 } ].
    private static UpgradeFactoryData[] ReadCosts(JsonElement costs, string path, string file)
    {
        if (costs.ValueKind != JsonValueKind.Array) throw new DesignDataException(file, path, "expected an array of cost steps such as [ { \"Wood\": 5 } ]");
        var steps = new List<UpgradeFactoryData>();
        int i = 0;
        foreach (var step in costs.EnumerateArray())
        {
            var stepPath = $"{path}[{i++}]";
            if (step.ValueKind != JsonValueKind.Object) throw new DesignDataException(file, stepPath, "expected an object of item counts such as { \"Wood\": 5 }");
            var blocks = new List<ItemBlocks>();
            foreach (var line in step.EnumerateObject())
            {
                var linePath = $"{stepPath}.{line.Name}";
                if (Array.IndexOf(Enum.GetNames<ItemType>(), line.Name) < 0 || !Enum.TryParse<ItemType>(line.Name, false, out var item))
                    throw new DesignDataException(file, linePath, $"unknown item; expected one of {string.Join(", ", Enum.GetNames<ItemType>())}");
                if (line.Value.ValueKind != JsonValueKind.Number || !line.Value.TryGetInt32(out var n)) throw new DesignDataException(file, linePath, "expected a whole number");
                if (n < 1 || n > 9999) throw new DesignDataException(file, linePath, $"{n} is outside 1…9999");
                blocks.Add(new ItemBlocks(item, n));
            }
            if (blocks.Count == 0) throw new DesignDataException(file, stepPath, "empty: a step that costs nothing would be paid by merely standing there");
            steps.Add(new UpgradeFactoryData(blocks.ToArray()));
        }
        if (steps.Count == 0) throw new DesignDataException(file, path, "empty: a slot needs at least the cost of building it");
        return steps.ToArray();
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
