/*
 * Turns one slot's level data into a live object tree in which a build slot owns a hidden factory,
 * with all sizes, places and colours fixed in code. BuildSlot runs first: it finds a canvas for
 * the popups, makes the slot root with zone, seed and level-up effect, calls BuildFactory, and
 * wires the results into a FactoryController last. BuildFactory assembles the machine with the
 * small helpers (Model, Part, Smoke, Slots) and fills in the Factory fields. Each popup has two
 * halves, an anchor in the world and a screen element under the shared canvas, linked by
 * ScreenRoot. Nothing is kept between calls.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a factory build slot from level data: the slot's zone and seed, its cost popup and level-up effect,
/// and the factory inside it (inactive until the slot is built) with its input and output piles, output area,
/// input counter, full sign, item path, moving parts, smoke and machine sound. The machine's front faces −Z:
/// the input pile stands on its left, the output pile on its right, the payment zone in front.
/// </summary>
public static class FactoryPrefabs
{
    /// <summary>Name of the canvas the building popups go on when the scene has no world popup manager.</summary>
    public const string PopupCanvasName = "WorldPopups";

    /// <summary>
    /// Local to the factory and shared by the input sensor, pallet, pile and counter, so one change
    /// moves them together; OutputAt does the same for the output pallet, pile, area and full sign.
    /// </summary>
    private static readonly Vector3 InputAt = new(-3.3f, 0f, -0.4f);
    private static readonly Vector3 OutputAt = new(3.3f, 0f, -0.4f);
    private static readonly Vector3 PayAt = new(0f, 0f, -2.8f);

    /// <summary>The slot of <paramref name="data"/>, ready to wake: call it inside a batch or let it make its own.</summary>
    public static FactoryController BuildSlot(World world, FactorySlotData data)
    {
        // Only the two arguments themselves are checked; data's Upgrades and Levels lists must
        // also be there, since both are copied further down.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        SoundLibrary.Register(world);
        IconLibrary.Register(world);
        // Awake of the FactoryController reads ID, upgradeFactories and updatePopup, which are
        // assigned only after AddComponent, so waking has to wait until the batch closes. The
        // using declaration closes it when the method returns, after the last field is set.
        using var _ = world.Batch();
        var popupParent = PopupParent(world);

        var root = world.CreateObject("FactorySlot " + data.ID);
        // Set before the seed is made, because Model copies the layer its parent has at that
        // moment.
        root.Layer = Layers.FACTORY;
        root.Transform.Position = data.Position;
        root.Transform.Rotation = Mathx.Euler(new Vector3(0f, data.Yaw, 0f));
        // The payment circle reaches from z = -4.6 to z = -1.0. Its centre is about 4.08 from the
        // input sensor's (3.3 across, 2.4 deep) and the radii add up to 3.5, so the two zones stay
        // apart; widening them by more than about 0.58 in total would let one worker stand in
        // both.
        var zone = root.AddComponent<RangeSensor>();
        zone.Radius = 1.8f;
        zone.Offset = PayAt;
        zone.LayerMask = Layers.WORKER_MASK;
        root.AddComponent<WorkerInteractHelper>();

        var seed = Model(root.Transform, "Seed", FactoryModels.Seed, Vector3.Zero);

        // Left active here; the controller's Awake hides it through leveupFx and shows it again
        // only after a level-up.
        var fx = world.CreateObject("LevelUpFx", root.Transform);
        Model(fx.Transform, "Ring", FactoryModels.LevelUpRing, new Vector3(0f, 0.05f, 0f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        var sparkle = world.CreateObject("Sparkles", fx.Transform).AddComponent<ParticleSystem>();
        SetupLevelUpSparkles(sparkle);

        // The controller takes this local position as the popup's place over a built factory and
        // subtracts seedPopupDrop for the seed: with the default drop of 1, y is 3.6 when built
        // and 2.6 when unbuilt.
        var popupAnchor = world.CreateObject("BuildPopup", root.Transform);
        popupAnchor.Transform.LocalPosition = new Vector3(0f, 3.6f, -1.6f);
        var buildPopup = BuildCostPopup(popupAnchor, popupParent);

        var factory = BuildFactory(world, root.Transform, data, popupParent);

        var slot = root.AddComponent<FactoryController>();
        slot.ID = data.ID;
        slot.upgradeFactories = CopyUpgrades(data.Upgrades);
        slot.updatePopup = buildPopup;
        slot.seed = seed;
        slot.factory = factory;
        slot.leveupFx = fx.Transform;
        return slot;
    }

    /// <summary>
    /// Builds the factory under the slot and returns its Factory, with every reference the
    /// component needs already assigned.
    /// </summary>
    private static Factory BuildFactory(World world, Transform parent, FactorySlotData data, Transform popupParent)
    {
        var go = world.CreateObject("Factory " + data.Type, parent);
        go.Layer = Layers.FACTORY;
        // Switched off before any component or child is added, so nothing in the factory runs
        // while it is half built or the slot unbuilt. FactoryController.SetLevel switches it on
        // once the level is above 0.
        go.SetActive(false);
        var input = go.AddComponent<RangeSensor>();
        input.Radius = 1.7f;
        input.Offset = InputAt;
        input.LayerMask = Layers.WORKER_MASK;
        go.AddComponent<WorkerInteractHelper>();

        var body = Model(go.Transform, "Body", FactoryModels.Body(data.Type), Vector3.Zero);
        // Blocks x from -1.8 to 1.8, z from -1.6 to 1.6 and y from 0 to 2, which leaves both piles
        // at x = ±3.3 reachable. SetLevel asks for a new navigation bake after it activates the
        // factory that holds this obstacle.
        var obstacle = body.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Center = new Vector3(0f, 1f, 0f);
        obstacle.Size = new Vector3(3.6f, 2f, 3.2f);

        Model(go.Transform, "InputPallet", FactoryModels.Pallet, InputAt);
        Model(go.Transform, "OutputPallet", FactoryModels.Pallet, OutputAt);
        var inputPattern = Slots(go.Transform, "InputPattern", InputAt);
        var outputPattern = Slots(go.Transform, "OutputPattern", OutputAt);
        // --- thief house ---
        // The thief touches this on arrival; a trigger on a layer no sensor, zone or ray looks at, so no one else notices it.
        outputPattern.GameObject.Layer = Layers.IGNORE_RAYCAST;
        // The pattern's origin is on the floor, so the box is lifted by its Center to cover
        // heights 0 to 2; across, it covers 0.6 to each side, as far as the outer slot centres.
        var arrival = outputPattern.GameObject.AddComponent<BoxCollider>();
        arrival.IsTrigger = true;
        arrival.Size = new Vector3(1.2f, 2f, 1.2f);
        arrival.Center = new Vector3(0f, 1f, 0f);
        // --- end ---

        var area = world.CreateObject("OutputArea", go.Transform);
        // Here the object itself is raised by 1 instead of the box, so the 2-high trigger again
        // starts at the floor. It spans x from 2.0 to 4.6 and so stays clear of the body's edge at
        // 1.8.
        area.Transform.LocalPosition = OutputAt + new Vector3(0f, 1f, 0f);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 2f, 2.6f);
        box.IsTrigger = true;
        area.AddComponent<TriggerSensor>().LayerMask = Layers.WORKER_MASK;

        var outputPoint = world.CreateObject("OutputPoint", go.Transform);
        outputPoint.Transform.LocalPosition = new Vector3(1.7f, 0.6f, -0.6f);
        var intake = world.CreateObject("Intake", go.Transform);
        intake.Transform.LocalPosition = new Vector3(-1.2f, 1.2f, -0.6f);

        var counterAnchor = world.CreateObject("InputPopup", go.Transform);
        counterAnchor.Transform.LocalPosition = InputAt + new Vector3(0f, 2.6f, 0f);
        var counter = BuildCounterPopup(counterAnchor, popupParent);
        var maxAnchor = world.CreateObject("MaxLabel", go.Transform);
        maxAnchor.Transform.LocalPosition = OutputAt + new Vector3(0f, 2.6f, 0f);
        // Nothing is returned because the factory needs only the anchor, handed over below as
        // maxLabel: the sign is shown and hidden by switching that object.
        BuildMaxLabel(maxAnchor, popupParent);

        var path = go.AddComponent<ItemMoveFac2>();
        path.rotator = intake.Transform;
        path.jumpPower = 1.5f;
        path.jumpDuration = 0.6f;
        path.rotateTime = 0.3f;
        path.growScale = 1.2f;

        var motion = go.AddComponent<FactoryWorkingMotion>();
        SetupMotion(world, go.Transform, data.Type, motion);

        var sound = world.CreateObject(SoundLibrary.FactoryLoop, go.Transform);
        sound.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var source = sound.AddComponent<AudioSource>();
        // The clip is looked up by the same SoundLibrary name that names the object, and the load
        // comes after BuildSlot has called SoundLibrary.Register.
        source.Clip = world.Resources.Load<AudioClip>(SoundManager.ClipFolder + SoundLibrary.FactoryLoop);
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 40f;
        // FactoryEffect controls the sound by switching this object on and off, so playback has to
        // start from being enabled; without this the machine would be silent while working.
        source.PlayOnEnable = true;
        sound.AddComponent<LoopSound3D>();

        var factory = go.AddComponent<Factory>();
        factory.type = data.Type;
        factory.inputItem = data.InputItem;
        factory.outputItem = data.OutputItem;
        factory.levelDatas = CopyLevels(data.Levels);
        // Only the body is listed, so a level's Texture changes the body while pallets, wheels and
        // presses keep their own look.
        factory.renderers = new MeshRenderer?[] { body.GetComponent<MeshRenderer>() };
        factory.inputFactoryPopup = counter;
        factory.itemOutputPoint = outputPoint.Transform;
        factory.maxLabel = maxAnchor;
        factory.inputPattern = inputPattern;
        factory.outputPattern = outputPattern;
        factory.itemMoveSequence = path;

        // Has to sit on the factory's object or below it, because its Awake finds the Factory
        // there or in a parent. It enables the motion and the sound together from the factory's
        // working event.
        var effect = go.AddComponent<FactoryEffect>();
        effect.loopSound = sound;
        effect.animator = motion;
        return factory;
    }

    // Each machine shows its work its own way.
    private static void SetupMotion(World world, Transform factory, FactoryType type, FactoryWorkingMotion motion)
    {
        switch (type)
        {
            case FactoryType.Factory1:
                motion.wheels = new[] { Part(factory, "Wheel", FactoryModels.Wheel, new Vector3(0f, 1.35f, -1.8f), Vector3.Zero, 0.85f) };
                motion.wheelAxis = Vector3.UnitZ;
                motion.wheelSpeed = 240f;
                motion.smoke = new[] { Smoke(world, factory, new Vector3(0f, 1.0f, -1.9f), dust: true) };
                break;
            case FactoryType.Factory2:
                motion.wheels = new[] { Part(factory, "Spit", FactoryModels.Spit, new Vector3(0f, 1.05f, -0.4f), Vector3.Zero, 1f) };
                motion.wheelAxis = Vector3.UnitX;
                motion.wheelSpeed = 120f;
                motion.smoke = new[] { Smoke(world, factory, new Vector3(0f, 3.1f, 1.2f), dust: false) };
                break;
            case FactoryType.Factory3:
                motion.press = Part(factory, "Hammer", FactoryModels.Press, new Vector3(1.15f, 0.7f, -0.6f), Vector3.Zero, 1f);
                motion.pressHeight = 1.2f;
                motion.pressRate = 1.2f;
                motion.smoke = new[] { Smoke(world, factory, new Vector3(-0.3f, 4.05f, 0.3f), dust: false) };
                break;
            // Takes Factory4 and any type without a case of its own. It is the only branch with
            // both a press and a wheel, and it assigns no smoke.
            default:
                motion.press = Part(factory, "Press", FactoryModels.Press, new Vector3(0f, 0.8f, 0f), Vector3.Zero, 1f);
                motion.pressHeight = 0.9f;
                motion.pressRate = 1.6f;
                // The quarter turn about Y points the wheel's own Z along the machine's X, so it
                // lies flat against the side at x = 1.75 instead of facing the front as Factory1's
                // wheel does.
                motion.wheels = new[] { Part(factory, "Wheel", FactoryModels.Wheel, new Vector3(1.75f, 1.4f, 0f), new Vector3(0f, 90f, 0f), 0.8f) };
                motion.wheelAxis = Vector3.UnitZ;
                motion.wheelSpeed = 160f;
                break;
        }
    }

    /// <summary>
    /// Places a moving piece through Model, then turns it and scales it evenly; the Transform is
    /// returned because the working motion drives it directly.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 euler, float scale)
    {
        var go = Model(parent, name, mesh, at);
        go.Transform.LocalRotation = Mathx.Euler(euler);
        go.Transform.LocalScale = new Vector3(scale);
        return go.Transform;
    }

    /// <summary>
    /// One emitter with two looks. Dust is small cubes thrown wide that fall (gravity 5); smoke is
    /// a narrow plume that rises (gravity -0.4) and grows. Both end at alpha 0, so particles fade
    /// out instead of vanishing. With rate times longest life, at most about 13 dust particles (14
    /// × 0.9) or 17 smoke puffs (7 × 2.4) live at once.
    /// </summary>
    private static ParticleSystem Smoke(World world, Transform parent, Vector3 at, bool dust)
    {
        var go = world.CreateObject(dust ? "Sawdust" : "Smoke", parent);
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = dust ? 50f : 12f;
        ps.ShapeRadius = 0.2f;
        ps.Looping = true;
        // Standing up the factory must not start the smoke, so starting it is left to the
        // FactoryWorkingMotion that receives this system.
        ps.PlayOnEnable = false;
        ps.EmissionRate = dust ? 14f : 7f;
        ps.StartColor = dust ? new Color(0.9f, 0.76f, 0.5f, 0.9f) : new Color(0.82f, 0.82f, 0.84f, 0.75f);
        ps.EndColor = dust ? new Color(0.85f, 0.7f, 0.45f, 0f) : new Color(0.95f, 0.95f, 0.97f, 0f);
        ps.SpeedMin = dust ? 1.2f : 0.8f;
        ps.SpeedMax = dust ? 2.2f : 1.4f;
        ps.LifetimeMin = dust ? 0.5f : 1.6f;
        ps.LifetimeMax = dust ? 0.9f : 2.4f;
        ps.SizeMin = dust ? 0.06f : 0.35f;
        ps.SizeMax = dust ? 0.12f : 0.55f;
        ps.EndSizeFactor = dust ? 0.8f : 2.6f;
        ps.Gravity = dust ? 5f : -0.4f;
        ps.Drag = dust ? 1f : 0.6f;
        ps.Cubes = dust;
        return ps;
    }

    /// <summary>
    /// Unlike the smoke, this plays as soon as it is enabled and loops, because the controller only
    /// switches the effect's object on and off and never touches the particles. At 40 a second and
    /// at most 1 second of life, about 40 sparkles are alive at once.
    /// </summary>
    private static void SetupLevelUpSparkles(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Disc;
        ps.ShapeRadius = 2f;
        ps.Looping = true;
        ps.PlayOnEnable = true;
        ps.EmissionRate = 40f;
        ps.StartColor = new Color(1f, 0.92f, 0.45f);
        ps.EndColor = new Color(1f, 0.75f, 0.2f, 0f);
        ps.SpeedMin = 2f;
        ps.SpeedMax = 4f;
        ps.LifetimeMin = 0.5f;
        ps.LifetimeMax = 1f;
        ps.SizeMin = 0.12f;
        ps.SizeMax = 0.22f;
        ps.Gravity = -1f;
    }

    // Three by three slots, three layers high, filled front row first.
    private static Pattern Slots(Transform parent, string name, Vector3 at)
    {
        var go = parent.World.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        for (int layer = 0; layer < 3; layer++)
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    var slot = parent.World.CreateObject("Slot", go.Transform);
                    // Creation order is the filling order: slot number = layer × 9 + row × 3 +
                    // col. Slot 0 is at (-0.6, 0.35, -0.6), slot 13 at (0, 0.8, 0) and slot 26 at
                    // (0.6, 1.25, 0.6). The 27 places are the same at every level, whatever
                    // InputMax and OutputMax say.
                    slot.Transform.LocalPosition = new Vector3((col - 1) * 0.6f, 0.35f + layer * 0.45f, (row - 1) * 0.6f);
                }
        // Added after the slots, so all 27 children exist whenever the pattern looks for them.
        return go.AddComponent<Pattern>();
    }

    /// <summary>
    /// Each call makes a Material of its own, so a change to one model's material leaves the others
    /// alone. The layer is copied once; a later change on the parent does not reach the model.
    /// </summary>
    private static GameObject Model(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = parent.World.CreateObject(name, parent);
        go.Layer = parent.GameObject.Layer;
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>().Set(mesh, new Material(name));
        return go;
    }

    // ---- popups ----

    private static FactoryPopup BuildCounterPopup(GameObject anchor, Transform popupParent)
    {
        var world = anchor.World;
        var screen = ScreenRoot(popupParent, "FactoryCounter", anchor.Transform);
        var content = UiFactory.CreateRect(screen.Transform, "Content");
        content.SizeDelta = new Vector2(170, 64);
        var panel = UiFactory.CreateImage(content, "Panel", new Color(0.12f, 0.1f, 0.08f, 0.78f), ImageShape.RoundedRect);
        panel.RectTransform.Stretch();
        // Popup images let touches through, so a popup floating over the scene does not swallow
        // input meant for what is behind it.
        panel.RaycastTarget = false;
        var icon = UiFactory.CreateImage(content, "Icon", new Color(1f, 0.92f, 0.7f), ImageShape.Circle);
        icon.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(44, 44));
        icon.RaycastTarget = false;
        var text = UiFactory.CreateText(content, "Count", "0/0", 32f);
        text.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(100, 56));
        // The component goes on the world anchor, so it follows the factory's active state. The
        // screen half hangs under the canvas and would not be hidden with the factory, which is
        // why the popup is given screenRoot to switch.
        var popup = anchor.AddComponent<FactoryPopup>();
        popup.content = content;
        popup.itemIconImage = icon;
        popup.displayText = text;
        popup.screenRoot = screen;
        return popup;
    }

    /// <summary>
    /// Uses the same FactoryPopup as the counter but sets neither itemIconImage nor displayText,
    /// since the text is fixed; FactoryPopup therefore has to work without them.
    /// </summary>
    private static void BuildMaxLabel(GameObject anchor, Transform popupParent)
    {
        var screen = ScreenRoot(popupParent, "FactoryFull", anchor.Transform);
        var content = UiFactory.CreateRect(screen.Transform, "Content");
        content.SizeDelta = new Vector2(110, 50);
        var panel = UiFactory.CreateImage(content, "Panel", new Color(0.85f, 0.18f, 0.12f, 0.92f), ImageShape.RoundedRect);
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        UiFactory.CreateText(content, "Text", "MAX", 30f).RectTransform.Stretch();
        var label = anchor.AddComponent<FactoryPopup>();
        label.content = content;
        label.screenRoot = screen;
    }

    private static BuildSlotPopup BuildCostPopup(GameObject anchor, Transform popupParent)
    {
        var screen = ScreenRoot(popupParent, "BuildSlotCost", anchor.Transform);
        var content = UiFactory.CreateRect(screen.Transform, "Content");
        content.SizeDelta = new Vector2(160, 150);
        // Standing on its point rather than centred on it, so it never hides the seed under it.
        content.Pivot = new Vector2(0.5f, 0f);
        var panel = UiFactory.CreateImage(content, "Panel", new Color(0.98f, 0.94f, 0.84f, 0.92f), ImageShape.RoundedRect);
        panel.RectTransform.Stretch();
        panel.RaycastTarget = false;
        var holder = UiFactory.CreateRect(content, "Items");
        holder.Stretch();
        var header = UiFactory.CreateRect(holder, "Header");
        header.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(150, 44));
        // This text and the level text below fill the same header rectangle and would print over
        // each other if both were active, so the popup gets a reference to each.
        var hammer = UiFactory.CreateText(header, "Hammer", "BUILD", 26f, new Color(0.35f, 0.22f, 0.1f));
        hammer.RectTransform.Stretch();
        var level = UiFactory.CreateText(header, "Level", "Level 1", 26f, new Color(0.35f, 0.22f, 0.1f));
        level.RectTransform.Stretch();

        // The pattern for one cost row. It hangs under content rather than in the Items holder,
        // which keeps it apart from the rows placed there; a row is 46 high and rowSpacing is 48,
        // leaving a gap of 2.
        var template = UiFactory.CreateRect(content, "ItemTemplate");
        template.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(140, 46));
        var icon = UiFactory.CreateImage(template, "Icon", new Color(0.55f, 0.36f, 0.2f), ImageShape.Circle);
        icon.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(40, 40));
        icon.RaycastTarget = false;
        var count = UiFactory.CreateText(template, "Count", "0", 30f, new Color(0.25f, 0.16f, 0.08f));
        count.RectTransform.SetAnchor(new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(80, 44));
        var row = template.GameObject.AddComponent<ItemUI>();
        row.mImage = icon;
        row.mText = count;
        // Switched off so the pattern row itself, with its "0", does not show up as a cost.
        template.GameObject.SetActive(false);

        var popup = anchor.AddComponent<BuildSlotPopup>();
        popup.itemUITemplate = row;
        popup.itemHolder = holder;
        popup.content = content;
        popup.levelText = level;
        popup.hammer = hammer.GameObject;
        popup.screenRoot = screen;
        popup.rowSpacing = 48f;
        return popup;
    }

    /// <summary>
    /// Makes the screen half of a popup and ties it to a world point. It keeps the Transform, not a
    /// position, so when the controller moves the cost popup's anchor between seed and built height
    /// the screen half has the new place to follow.
    /// </summary>
    private static GameObject ScreenRoot(Transform popupParent, string name, Transform point)
    {
        var rect = UiFactory.CreateRect(popupParent, name);
        var attach = rect.GameObject.AddComponent<AttachPopupToWorld>();
        attach.point = point;
        // Shown by its popup when the popup's anchor becomes active.
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    // The scene's world popup manager when there is one, else a canvas of their own below the HUD.
    private static Transform PopupParent(World world)
    {
        var manager = WorldPopupManager.Instance;
        // The registered manager may belong to another world; its canvas must not take this
        // world's popups.
        if (manager != null && manager.World == world) return manager.Transform;
        // Finds the canvas an earlier slot created, even if it is inactive, so all slots of a
        // world share one instead of adding one each.
        foreach (var c in world.FindObjectsOfType<Canvas>(includeInactive: true))
            if (c.Name == PopupCanvasName) return c.Transform;
        return UiFactory.CreateCanvas(world, PopupCanvasName, sortOrder: -10).Transform;
    }

    /// <summary>
    /// Copies down to each cost entry, so a slot never shares cost objects with the level data or
    /// with another slot built from it. The order must be kept, as entry i is the price of rising
    /// from level i. An empty list gives a slot that is at its top level from the start and never
    /// offers a payment.
    /// </summary>
    private static UpgradeFactoryData[] CopyUpgrades(IReadOnlyList<UpgradeFactoryData> upgrades)
    {
        var copy = new UpgradeFactoryData[upgrades.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            var blocks = upgrades[i].itemBlocks;
            var b = new ItemBlocks[blocks.Length];
            for (int k = 0; k < b.Length; k++) b[k] = blocks[k].Copy();
            copy[i] = new UpgradeFactoryData(b);
        }
        return copy;
    }

    private static FactoryLevelData[] CopyLevels(IReadOnlyList<FactoryLevelData> levels)
    {
        // A factory gets at least one level: without data it falls back to the defaults of 5 in, 5
        // out and 1.5 seconds, so index 0, which the controller passes at slot level 1, exists.
        if (levels.Count == 0) return new[] { new FactoryLevelData() };
        var copy = new FactoryLevelData[levels.Count];
        // The numbers are copied, but the Texture is the same object as in the level data, so it
        // must not be altered or released through a factory.
        for (int i = 0; i < copy.Length; i++)
            copy[i] = new FactoryLevelData { Texture = levels[i].Texture, InputMax = levels[i].InputMax, OutputMax = levels[i].OutputMax, MakeOneTime = levels[i].MakeOneTime };
        return copy;
    }
}
