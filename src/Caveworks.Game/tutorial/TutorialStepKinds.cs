/*
 * Turns the "tutorial" entries of a level template into checked placements and holds the recipe
 * for building each one's step. ReadAll looks an entry's kind up in Kinds, checks its field names,
 * reads the common fields, then lets the kind's Read fill in and check its own. TutorialBuilder
 * later finds the same Kind by the placement's name and calls Create with that placement. Bad data
 * is refused by throwing during the read, so the Create functions do no checks of their own.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The kinds of quest a level's <c>"tutorial"</c> list may name. Each kind gives the fields it takes beyond the
/// common ones, how it reads and checks them against the level, its icon and text when the template gives none,
/// and how it makes its step. A new kind is one class and one entry here.
/// </summary>
public static class TutorialStepKinds
{
    /// <summary>Fields every quest takes.</summary>
    public static readonly string[] CommonFields = { "kind", "step", "icon", "text", "target", "hint", "wait" };

    /// <summary>One kind of quest.</summary>
    public sealed class Kind
    {
        /// <summary>
        /// Must list each field that Read takes, since ReadAll checks the entry against these and
        /// CommonFields before Read runs. Empty means the kind adds none.
        /// </summary>
        public string[] Fields { get; init; } = Array.Empty<string>();
        /// <summary>Reads and checks the kind's own fields against the level; throws a <see cref="DesignDataException"/>.</summary>
        public Action<JsonFields, LevelTutorialPlacement, LevelTemplate>? Read { get; init; }
        public string Icon { get; init; } = IconLibrary.Coin;
        /// <summary>
        /// Called after Read, so it may use the values Read stored. A kind that leaves this out
        /// needs a text in the template, because ReadAll refuses a blank one.
        /// </summary>
        public Func<LevelTutorialPlacement, string> Text { get; init; } = _ => "";
        /// <summary>
        /// Adds the step component and copies only the kind's own settings; TutorialBuilder sets
        /// the common ones, such as icon, wait and marker, on the returned step.
        /// </summary>
        public required Func<GameObject, LevelTutorialPlacement, StepTutorial> Create { get; init; }
    }

    /// <summary>
    /// Keys are the exact names a template writes, compared with case: "cuttree" does not find
    /// "CutTree". TutorialBuilder indexes by the same names, so renaming a key breaks the templates
    /// that use it.
    /// </summary>
    public static IReadOnlyDictionary<string, Kind> Kinds { get; } = new Dictionary<string, Kind>(StringComparer.Ordinal)
    {
        ["CutTree"] = new()
        {
            Fields = new[] { "wood" },
            Read = (o, p, _) => p.Amount = o.Int("wood", 10, 1, 999),
            Icon = QuestIcons.Axe,
            Text = p => $"Chop {p.Amount} wood",
            Create = (go, p) => { var s = go.AddComponent<StepTutorialCutTree>(); s.woodNumber = p.Amount; return s; },
        },
        ["GetTreeForFactory"] = new()
        {
            Fields = new[] { "wood" },
            Read = (o, p, _) => p.Amount = o.Int("wood", 10, 1, 999),
            Icon = nameof(ItemType.Wood),
            Text = p => $"Get {p.Amount} wood for the factory",
            Create = (go, p) => { var s = go.AddComponent<StepTutorialGetTreeForFactory>(); s.woodNumber = p.Amount; return s; },
        },
        ["MakeOil"] = new()
        {
            Fields = new[] { "amount" },
            Read = (o, p, t) =>
            {
                p.Amount = o.Int("amount", 10, 1, 999);
                // The step counts Factory1's products only, so the slot is fixed by the kind and
                // the error points at "kind", there being no factory field to blame.
                NeedsSlot(o, t, FactoryType.Factory1, o.Path + ".kind");
            },
            Icon = nameof(ItemType.Polyme),
            Text = p => $"Make {p.Amount} polymer",
            Create = (go, p) => { var s = go.AddComponent<StepTutorialMakeOil>(); s.oilNumber = p.Amount; return s; },
        },
        ["HuntDinor"] = new()
        {
            Read = (o, _, t) => NeedsDinosaur(o, t),
            Icon = QuestIcons.Spear,
            Text = _ => "Hunt a dinosaur",
            Create = (go, _) => go.AddComponent<StepTutorialHuntDinor>(),
        },
        ["TakeMeat"] = new()
        {
            Fields = new[] { "meat" },
            Read = (o, p, t) =>
            {
                p.Amount = o.Int("meat", 10, 1, 999);
                // The step points its marker at a dinosaur, so meat is asked for only where the
                // level has one.
                NeedsDinosaur(o, t);
            },
            Icon = nameof(ItemType.Meat),
            Text = p => $"Take {p.Amount} meat",
            Create = (go, p) => { var s = go.AddComponent<StepTutorialTakeMeat>(); s.meatNumber = p.Amount; return s; },
        },
        ["BuyAWorker"] = new()
        {
            Read = (o, _, t) =>
            {
                if (t.UpgradeBuildings.Count == 0) throw o.Fail(o.Path + ".kind", "hiring a worker needs the level's UpgradeBuilding");
            },
            Icon = IconLibrary.Worker,
            Text = _ => "Hire a worker",
            Create = (go, _) => go.AddComponent<StepTutorialBuyAWorker>(),
        },
        ["Trade"] = new()
        {
            Fields = new[] { "gold" },
            Read = (o, p, t) =>
            {
                p.Amount = o.Int("gold", 100, 1, 99999);
                if (t.Traders.Count == 0) throw o.Fail(o.Path + ".kind", "selling needs the level's Trader");
            },
            Icon = IconLibrary.Coin,
            Text = p => $"Sell for {p.Amount} gold",
            Create = (go, p) => { var s = go.AddComponent<StepTutorialTrade>(); s.requestGold = p.Amount; return s; },
        },
        ["FlyDino"] = new()
        {
            Read = (o, _, t) =>
            {
                if (t.FlyingDinosaurs.Count == 0) throw o.Fail(o.Path + ".kind", "riding needs the level's FlyingDinosaur");
            },
            Icon = SkillIcons.Fly,
            Text = _ => "Ride the flying dinosaur",
            Create = (go, _) => go.AddComponent<StepTutorialFlyDino>(),
        },
        ["Magical"] = new()
        {
            Read = (o, _, t) =>
            {
                if (t.MagicalAllies.Count == 0) throw o.Fail(o.Path + ".kind", "the meteor strike needs the level's MagicalAlly");
            },
            Icon = SkillIcons.Meteor,
            Text = _ => "Call the meteor rain",
            Create = (go, _) => go.AddComponent<StepTutorialMagical>(),
        },
        ["UpgradeFactory"] = new()
        {
            Fields = new[] { "factory" },
            Read = (o, p, t) =>
            {
                // Checked first because Enum below has Factory1 as its fallback, which would hide
                // a forgotten field.
                if (!o.Has("factory")) throw o.Fail(o.Path + ".factory", "missing: which factory to build");
                p.Factory = o.Enum("factory", FactoryType.Factory1);
                // Here the entry itself picks the factory, so a missing slot is reported on
                // "factory" and not on "kind".
                NeedsSlot(o, t, p.Factory, o.Path + ".factory");
            },
            Icon = IconLibrary.Hammer,
            Text = p => $"Build the {FactoryName(p.Factory)}",
            Create = (go, p) => { var s = go.AddComponent<StepTutorialUpgradeFactory>(); s.FactoryType = p.Factory; return s; },
        },
        ["LevelFinish"] = new()
        {
            Read = (o, _, t) =>
            {
                // The step takes its total and its progress from the main building's block counts,
                // so there must be one to measure.
                if (t.MainBuildings.Count == 0) throw o.Fail(o.Path + ".kind", "finishing the level needs the level's MainBuilding");
            },
            Icon = QuestIcons.Flag,
            Text = _ => "Fill the big hall",
            Create = (go, _) => go.AddComponent<StepTutorialLevelFinish>(),
        },
        ["Collect"] = new()
        {
            Fields = new[] { "items", "flag" },
            Read = (o, p, t) =>
            {
                p.FlagId = o.String("flag", "");
                // The fallback above is empty, so an absent flag and a blank one end in the same
                // error.
                if (string.IsNullOrWhiteSpace(p.FlagId)) throw o.Fail(o.Path + ".flag", "missing: the name the quest's done flag is saved under");
                p.Items = o.ObjectList("items", i =>
                {
                    i.CheckFields(new[] { "type", "x", "z" });
                    if (!i.Has("type")) throw i.Fail(i.Path + ".type", "missing: which item lies here");
                    // Names the coordinate that is absent: with x given and z left out the path
                    // ends in ".z"; with both left out only ".x" is reported.
                    if (!i.Has("x") || !i.Has("z")) throw i.Fail(i.Path + (i.Has("x") ? ".z" : ".x"), "missing");
                    var at = new Vector3(i.Float("x", 0f), 0f, i.Float("z", 0f));
                    t.CheckInsideMap(at, i.Path, i);
                    // Keeps the item's path in the template as its Source, next to its type and
                    // its place on the ground at height 0.
                    return new LevelItemPlacement { Type = i.Enum("type", ItemType.Wood), Position = at, Source = i.Path };
                });
                // Checked before Text runs, so the default wording never offers to pick up 0
                // things.
                if (p.Items.Count == 0) throw o.Fail(o.Path + ".items", "empty: nothing to pick up");
            },
            Icon = nameof(ItemType.Wood),
            Text = p => $"Pick up {p.Items.Count} things",
            Create = (go, p) =>
            {
                var s = go.AddComponent<StepTutorialCollect>();
                s.placements = p.Items;
                s.flagId = p.FlagId;
                return s;
            },
        },
    };

    /// <summary>
    /// Reads a template's <c>"tutorial"</c> list once its objects are read, refusing an unknown kind or field, a
    /// quest without its target and a quest about something the level does not have.
    /// </summary>
    public static List<LevelTutorialPlacement> ReadAll(JsonFields root, LevelTemplate template)
    {
        // Counts entries from 1 and serves as the default step number: the third entry without a
        // "step" gets 3. An entry with its own "step" still moves the count on.
        int index = 0;
        return root.ObjectList("tutorial", o =>
        {
            index++;
            if (!o.Has("kind")) throw o.Fail(o.Path + ".kind", "missing: which kind of quest");
            var name = o.String("kind", "");
            if (!Kinds.TryGetValue(name, out var kind))
                throw o.Fail(o.Path + ".kind", $"unknown quest kind '{name}'; expected one of {string.Join(", ", Kinds.Keys)}");
            // The allowed names differ by kind: TakeMeat takes the seven common fields and "meat",
            // so "wood" is not among its names.
            var allowed = new List<string>(CommonFields);
            allowed.AddRange(kind.Fields);
            o.CheckFields(allowed);
            var p = new LevelTutorialPlacement
            {
                Kind = name,
                Source = o.Path,
                StepIndex = o.Int("step", index, 0, 99),
                Wait = o.Float("wait", 0f, 0f, 3600f),
            };
            // Required, unlike "hint" below: TutorialBuilder places the step object and its marker
            // there.
            var target = o.Object("target") ?? throw o.Fail(o.Path + ".target", "missing: the place the quest shows {\"x\", \"z\"}");
            p.Target = ReadPoint(target, template);
            // Left unset when absent, and TutorialBuilder then makes no hint point for the step.
            if (o.Object("hint") is { } hint) p.Hint = ReadPoint(hint, template);
            // Has to come before the text is worked out: a Trade entry with gold 250 stores Amount
            // 250 here, and the default then reads "Sell for 250 gold".
            kind.Read?.Invoke(o, p, template);
            p.Icon = o.String("icon", kind.Icon);
            // Tests the kind's default as well as a template's choice, so a new kind's icon must
            // also be known to QuestIcons.
            if (!QuestIcons.IsKnown(p.Icon))
                throw o.Fail(o.Path + ".icon", $"unknown icon '{p.Icon}'; expected one of {string.Join(", ", QuestIcons.AllNames)}");
            p.Description = o.String("text", kind.Text(p));
            if (string.IsNullOrWhiteSpace(p.Description)) throw o.Fail(o.Path + ".text", "blank: the quest needs words the player reads");
            return p;
        });
    }

    /// <summary>
    /// Shared by target and hint. Both coordinates must be written out, as the 0 fallbacks would
    /// otherwise pass for a real place; the height is fixed at 0, and the point is checked against
    /// the map before it is returned.
    /// </summary>
    private static Vector3 ReadPoint(JsonFields point, LevelTemplate template)
    {
        point.CheckFields(new[] { "x", "z" });
        if (!point.Has("x") || !point.Has("z")) throw point.Fail(point.Path + (point.Has("x") ? ".z" : ".x"), "missing");
        var at = new Vector3(point.Float("x", 0f), 0f, point.Float("z", 0f));
        template.CheckInsideMap(at, point.Path, point);
        return at;
    }

    /// <summary>The player's word for a factory.</summary>
    public static string FactoryName(FactoryType type) => type switch
    {
        FactoryType.Factory1 => "polymer works",
        FactoryType.Factory2 => "roasting spit",
        FactoryType.Factory3 => "smelter",
        FactoryType.Factory4 => "oil press",
        _ => type.ToString(),
    };

    /// <summary>
    /// Returns at the first slot of the wanted type; running out of slots, or having none, is the
    /// failure. The caller passes the path to blame, as only it knows which field chose the
    /// factory.
    /// </summary>
    private static void NeedsSlot(JsonFields o, LevelTemplate t, FactoryType type, string field)
    {
        foreach (var s in t.FactorySlots)
            if (s.Data.Type == type) return;
        throw o.Fail(field, $"the level has no {type} slot for this quest");
    }

    /// <summary>
    /// Used by both HuntDinor and TakeMeat. Neither has a field naming a dinosaur, so the error
    /// points at "kind".
    /// </summary>
    private static void NeedsDinosaur(JsonFields o, LevelTemplate t)
    {
        if (t.Dinosaurs.Count == 0) throw o.Fail(o.Path + ".kind", "hunting needs a Dinosaur in the level");
    }
}
