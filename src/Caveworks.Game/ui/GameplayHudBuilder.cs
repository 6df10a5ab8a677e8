/*
 * Puts the whole HUD together in code, as one canvas filled from bottom to top. Build is the entry
 * point: inside one world batch it makes the canvas, adds the GameplayUI component and calls a
 * helper or another builder for each part, storing the components that GameplayUI needs in its
 * fields. Order matters there, because later children are drawn over earlier ones. Once the batch
 * has closed it settles the switch knobs and hides the popups, two steps that count on the new
 * components having started. The popup helpers share BuildPopupFrame for the dimmed screen and
 * card, and BuildBigButton for their main buttons.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the gameplay screen in the scene being built: the joystick, the coin bar, the level bar, the
/// settings button, the room for world popups, the death and settings popups (hidden) and the fade-in.
/// </summary>
public static class GameplayHudBuilder
{
    public static readonly Color Cream = new(0.99f, 0.94f, 0.83f);
    public static readonly Color Bark = new(0.36f, 0.22f, 0.12f);
    public static readonly Color Ember = new(0.96f, 0.55f, 0.16f);
    /// <summary>
    /// Means "go" or "on": the confirming buttons and the track of a switch that is on use it,
    /// against Stone for a switch that is off.
    /// </summary>
    public static readonly Color Leaf = new(0.38f, 0.74f, 0.28f);
    public static readonly Color Stone = new(0.62f, 0.58f, 0.54f);
    /// <summary>
    /// CoinFlyBuilder paints its flying coins with this too, so a change here recolours the bar's
    /// coin and the coins that land on it together.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.79f, 0.2f);
    // Boards stay out from under the stick where it rests, so it never sits over a cost a player is reading.
    // The ring itself follows the thumb; the resting place is what the cards keep clear of.
    private static void KeepClearOfJoystick(Joystick joystick)
    {
        // A joystick without a background has no resting place to copy, so nothing is reserved for
        // it.
        if (joystick.Background is not { } ring) return;
        // The copy is a child of the joystick and takes the ring's anchors, pivot, offset and size
        // as they are now. It covers the same spot only while the ring's parent has the same
        // rectangle as the joystick, and it does not follow a later change to the ring.
        var rest = UiFactory.CreateRect(joystick.Transform, "RestArea");
        rest.AnchorMin = ring.AnchorMin;
        rest.AnchorMax = ring.AnchorMax;
        rest.Pivot = ring.Pivot;
        rest.AnchoredPosition = ring.AnchoredPosition;
        rest.SizeDelta = ring.SizeDelta;
        rest.GameObject.AddComponent<HudKeepOut>();
    }

    private static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    /// <summary>
    /// At 0.6 alpha the game still shows through behind an open popup.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.03f, 0.02f, 0.6f);

    /// <summary>The gameplay screen; <paramref name="withStackCounter"/> adds the carried-items counter, which follows the player's stack.</summary>
    public static GameplayUI Build(World world, string name = "GameplayUI", int sortOrder = 10, bool withStackCounter = false)
    {
        // Every world card on this screen shows item icons by path.
        IconLibrary.Register(world);
        // Declared outside the batch because the knob and hiding steps below need it after the
        // batch has closed.
        GameplayUI ui;
        using (world.Batch())
        {
            // The default sort order of 10 lies above the -10 that FactoryPopupLayout gives the
            // canvas it makes, so popups over buildings stay under this screen.
            var canvas = UiFactory.CreateCanvas(world, name, sortOrder);
            var root = canvas.Transform;

            // First child, so the world cards are drawn beneath the rest of the HUD.
            // FactoryPopupLayout.CanvasFor searches Canvas components only, so this plain
            // rectangle is not mistaken for the canvas of the same name.
            var worldPopups = UiFactory.CreateRect(root, "WorldPopups");
            worldPopups.Stretch();
            worldPopups.GameObject.AddComponent<WorldPopupManager>();

            var joystick = UiFactory.CreateJoystick(root);
            joystick.GameObject.AddComponent<CanvasGroup>();
            // Has to run while the ring is still where it was created, before a thumb can move it.
            KeepClearOfJoystick(joystick);

            ui = canvas.GameObject.AddComponent<GameplayUI>();
            canvas.GameObject.AddComponent<PopupEscape>();
            ui.joystick = joystick;
            ui.coinBar = BuildCoinBar(root);
            ui.LevelProgress = BuildLevelProgress(root);
            if (withStackCounter) BuildStackCounter(root);
            ui.settingButton = BuildSettingButton(root);
            // --- flying dinosaur ---
            DinoflyTimeBuilder.Build(root);
            // --- tutorial ---
            ui.quest = QuestBarBuilder.Build(root);
            // --- end ---
            ui.coinCollect = CoinFlyBuilder.Build(root, ui.coinBar);
            // Popups are added after the coin layer so that an open one covers coins in flight;
            // moving them up would let coins pass over the card.
            ui.playerDeadPopup = BuildPlayerDeadPopup(root);
            ui.settingPopup = BuildSettingPopup(root);
            ui.winPopup = BuildWinPopup(root);
            // --- skills ---
            SkillButtonBuilder.BuildAll(root, ui);
            // --- end ---
            ui.upgradePopup = UpgradePopupBuilder.Build(root);

            // Comes after the popups so that the black covers them too. It spans the whole screen,
            // so it must not be a raycast target, or it would catch the presses meant for the
            // controls below it.
            var fade = UiFactory.CreateImage(root, "Fade", Color.Black);
            fade.RectTransform.Stretch();
            fade.RaycastTarget = false;
            ui.fadeImage = fade;
            // Added after the fade, so whatever it puts under the root is drawn over the black as
            // well.
            SaveWarning.Build(root);
        }
        // The settings popup has set its toggles from the saved flags by now.
        SnapKnob(ui.settingPopup!.musicButton);
        SnapKnob(ui.settingPopup.soundButton);
        SnapKnob(ui.settingPopup.vibrateButton);
        // Built awake so each popup has run its creation step; hidden until asked for.
        ui.playerDeadPopup!.GameObject.SetActive(false);
        ui.settingPopup!.GameObject.SetActive(false);
        ui.winPopup!.GameObject.SetActive(false);
        ui.upgradePopup!.GameObject.SetActive(false);
        return ui;
    }

    private static CoinBar BuildCoinBar(Transform parent)
    {
        var pill = UiFactory.CreateImage(parent, "CoinBar", new Color(0.12f, 0.08f, 0.05f, 0.72f), ImageShape.RoundedRect);
        pill.CornerRadius = 32f;
        pill.RaycastTarget = false;
        pill.RectTransform.SetAnchor(new Vector2(0f, 1f), new Vector2(28f, -24f), new Vector2(230f, 64f));

        // CoinFlyBuilder finds this child by the name "Coin" and lands its coins there; under
        // another name they would fly to the pill itself. It spans x -10 to 66 on the pill, which
        // leaves 12 units before the number at 78.
        var coin = UiFactory.CreateImage(pill.Transform, "Coin", Gold, ImageShape.Circle);
        coin.RaycastTarget = false;
        coin.RectTransform.SetAnchor(new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(76f, 76f));
        var rim = UiFactory.CreateImage(coin.Transform, "Rim", new Color(0.8f, 0.52f, 0.08f), ImageShape.Ring);
        rim.RingThickness = 6f;
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch(10f, 10f, 10f, 10f);

        // The "0" stands only until CoinBar starts and writes the balance.
        var amount = UiFactory.CreateText(pill.Transform, "Amount", "0", 38f, Color.White, TextAlignment.MiddleLeft);
        amount.RectTransform.Stretch(78f, 0f, 16f, 0f);
        amount.ShadowOffset = new Vector2(0f, -2f);

        // Sits on the pill rather than on the text, because CoinBar pulses its own transform:
        // coin, rim and number swell together.
        var bar = pill.GameObject.AddComponent<CoinBar>();
        bar.mText = amount;
        pill.GameObject.AddComponent<HudKeepOut>();
        return bar;
    }

    private static LevelProgress BuildLevelProgress(Transform parent)
    {
        // The 420 units are shared by the label (108) on the left and the bar (300) on the right,
        // with 12 between them. Widening one means widening the frame or narrowing the other.
        var frame = UiFactory.CreateRect(parent, "LevelProgress");
        frame.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(420f, 60f));
        // On a tall window the top row has no room between the coins and the settings button.
        var drop = frame.GameObject.AddComponent<DropOnNarrowScreen>();
        // Must repeat the offset given to SetAnchor: DropOnNarrowScreen writes its own offsets
        // when enabled and on each late update, so moving the frame by SetAnchor alone would not
        // last. At its default limit of 960 the centred frame starts at 270, just right of the
        // coin bar, which ends at 28 + 230 = 258.
        drop.wideOffset = new Vector2(0f, -26f);
        // The coin bar reaches down to 24 + 64 = 88 and the settings button to 20 + 76 = 96, so a
        // top edge at 110 clears both.
        drop.narrowOffset = new Vector2(0f, -110f);

        var back = UiFactory.CreateImage(frame, "Bar", new Color(0.12f, 0.08f, 0.05f, 0.72f), ImageShape.RoundedRect);
        back.CornerRadius = 18f;
        back.RaycastTarget = false;
        back.RectTransform.SetAnchor(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, 36f));
        var fill = UiFactory.CreateImage(back.Transform, "Fill", Ember, ImageShape.RoundedRect);
        // The outer radius of 18 less the inset of 5, which keeps the two outlines parallel round
        // the corners. The switch track does the same with 34 - 5 = 29.
        fill.CornerRadius = 13f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(5f, 5f, 5f, 5f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;

        var label = UiFactory.CreateText(frame, "Level", "LV.1", 36f, Color.White, TextAlignment.MiddleRight);
        label.RectTransform.SetAnchor(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(108f, 60f));
        label.ShadowOffset = new Vector2(0f, -2f);

        frame.GameObject.AddComponent<HudKeepOut>();
        var progress = frame.GameObject.AddComponent<LevelProgress>();
        progress.levelText = label;
        progress.fillImage = fill;
        return progress;
    }

    /// <summary>Carried items against the stack's room, under the level bar.</summary>
    /// <summary>Top edge of the carried count below the screen's top, on a wide and on a narrow screen.</summary>
    public const float StackCounterTop = -100f, StackCounterNarrowTop = -180f;

    private static PlayerDisplayStackItem BuildStackCounter(Transform parent)
    {
        var box = UiFactory.CreateImage(parent, "StackCounter", new Color(0.12f, 0.08f, 0.05f, 0.72f), ImageShape.RoundedRect);
        box.RaycastTarget = false;
        box.CornerRadius = 18f;
        box.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, StackCounterTop), new Vector2(200f, 56f));
        // Under the level bar, which drops below the coins and the menu button on a narrow screen.
        var drop = box.GameObject.AddComponent<DropOnNarrowScreen>();
        // Wide, the level bar ends at 26 + 60 = 86 and this starts at 100; narrow, it ends at 110
        // + 60 = 170 and this starts at 180. Both elements keep the same default minWidth, so they
        // drop together; a different limit on one would make them overlap at widths in between.
        drop.wideOffset = new Vector2(0f, StackCounterTop);
        drop.narrowOffset = new Vector2(0f, StackCounterNarrowTop);
        // Aligned right, while "Max" is aligned left, so both numbers stay close to the slash
        // however many digits they have.
        var current = CounterLabel(box.Transform, "Current", TextAlignment.MiddleRight, new Vector2(0f, 0.5f), new Vector2(10f, 0f));
        var slash = UiFactory.CreateText(box.Transform, "Slash", "/", 36f, Color.White);
        slash.RaycastTarget = false;
        slash.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 50f));
        var max = CounterLabel(box.Transform, "Max", TextAlignment.MiddleLeft, new Vector2(1f, 0.5f), new Vector2(-10f, 0f));
        box.GameObject.AddComponent<HudKeepOut>();
        var counter = box.GameObject.AddComponent<PlayerDisplayStackItem>();
        counter.currentStackText = current;
        counter.maxStackText = max;
        return counter;
    }

    /// <summary>
    /// The anchor says which side of the box the label hangs from, and the offset moves it inwards:
    /// positive x from the left edge, negative x from the right.
    /// </summary>
    private static Text CounterLabel(Transform parent, string name, TextAlignment align, Vector2 anchor, Vector2 offset)
    {
        var t = UiFactory.CreateText(parent, name, "0", 36f, Color.White, align);
        t.RaycastTarget = false;
        t.RectTransform.SetAnchor(anchor, offset, new Vector2(80f, 50f));
        t.ShadowOffset = new Vector2(0f, -2f);
        return t;
    }

    private static Button BuildSettingButton(Transform parent)
    {
        var button = UiFactory.CreateButton(parent, "SettingButton", null, new Color(0.12f, 0.08f, 0.05f, 0.72f), shape: ImageShape.Circle);
        ((RectTransform)button.Transform).SetAnchor(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(76f, 76f));
        // Three bars: the menu sign.
        for (int i = -1; i <= 1; i++)
        {
            var line = UiFactory.CreateImage(button.Transform, "Bar", Cream, ImageShape.RoundedRect);
            line.CornerRadius = 4f;
            line.RaycastTarget = false;
            line.RectTransform.SizeDelta = new Vector2(38f, 7f);
            // Offsets of -13, 0 and 13 with bars 7 high leave gaps of 6 between them.
            line.RectTransform.AnchoredPosition = new Vector2(0f, i * 13f);
        }
        button.GameObject.AddComponent<HudKeepOut>();
        return button;
    }

    /// <summary>
    /// The shared frame of a modal popup: a dimmed screen (the group) holding a fitted frame and the content
    /// that springs up, drawn as a cream card with a title ribbon. Returns the popup object and the content.
    /// </summary>
    internal static (GameObject Root, RectTransform Content) BuildPopupFrame(Transform parent, string name, string title, Vector2 size, bool ignoreTimeScale)
    {
        // Left as a raycast target, unlike the HUD's decorations, so that a press beside the card
        // lands here and not on a control underneath.
        var dim = UiFactory.CreateImage(parent, name, Dim);
        dim.RectTransform.Stretch();

        var fit = UiFactory.CreateRect(dim.Transform, "Fit");
        // The extra 40 units make room for the ribbon, which rises 36 above the card. With the
        // content lowered by 20, a card 440 high sits flush with the bottom of a 480 frame and has
        // the 40 free above it, so the fitter measures card and ribbon together.
        fit.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(0f, 40f));
        fit.GameObject.AddComponent<PopupFitter>();

        var content = UiFactory.CreateRect(fit, "Content");
        content.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), size);

        var shadow = UiFactory.CreateImage(content, "Shadow", Shade, ImageShape.RoundedRect);
        shadow.CornerRadius = 36f;
        // Negative insets push the shadow out past the border, which is drawn over it and would
        // otherwise hide it.
        shadow.RectTransform.Stretch(-4f, -14f, -4f, 2f);
        var border = UiFactory.CreateImage(content, "Border", Bark, ImageShape.RoundedRect);
        border.CornerRadius = 36f;
        border.RectTransform.Stretch();
        var card = UiFactory.CreateImage(content, "Card", Cream, ImageShape.RoundedRect);
        card.CornerRadius = 30f;
        card.RectTransform.Stretch(8f, 8f, 8f, 8f);

        var ribbon = UiFactory.CreateImage(content, "Ribbon", Ember, ImageShape.RoundedRect);
        ribbon.CornerRadius = 26f;
        // Keeps 40 units free on either side of a narrow card and stops at 380: a card 600 wide
        // gives min(520, 380) = 380, one 400 wide gives 320.
        ribbon.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, 36f), new Vector2(MathF.Min(size.X - 80f, 380f), 80f));
        var ribbonEdge = UiFactory.CreateImage(ribbon.Transform, "Edge", Bark, ImageShape.RoundedRect);
        ribbonEdge.CornerRadius = 26f;
        ribbonEdge.RectTransform.Stretch();
        var ribbonFace = UiFactory.CreateImage(ribbon.Transform, "Face", Ember, ImageShape.RoundedRect);
        ribbonFace.CornerRadius = 21f;
        ribbonFace.RectTransform.Stretch(6f, 6f, 6f, 6f);
        var heading = UiFactory.CreateText(ribbon.Transform, "Title", title, 46f, Color.White);
        heading.RectTransform.Stretch(10f, 4f, 10f, 4f);
        heading.OutlineWidth = 3f;
        heading.OutlineColor = Bark;

        var animation = dim.GameObject.AddComponent<PopupAnimation>();
        animation.group = dim.GameObject;
        animation.content = content;
        // The death popup passes false and so springs up on game time; the win and settings popups
        // pass true.
        animation.ignoreTimeScale = ignoreTimeScale;
        // Callers add their popup component to Root, so deactivating that object hides dimmer,
        // card and animation at once. Labels and buttons belong under Content, or they would not
        // move with the card.
        return (dim.GameObject, content);
    }

    /// <summary>
    /// The position is measured from the middle of the parent's bottom edge, so a larger y lifts
    /// the button up the card.
    /// </summary>
    private static Button BuildBigButton(Transform parent, string name, string label, Color face, Vector2 anchoredPosition, Vector2 size)
    {
        // TargetGraphic is the dark edge image at first, and the corner radius below is set
        // through it. That has to happen before the face takes its place at the end, or the radius
        // would go to the wrong image.
        var edge = UiFactory.CreateButton(parent, name, null, Bark);
        ((RectTransform)edge.Transform).SetAnchor(new Vector2(0.5f, 0f), anchoredPosition, size);
        ((Image)edge.TargetGraphic!).CornerRadius = 30f;
        var top = UiFactory.CreateImage(edge.Transform, "Face", face, ImageShape.RoundedRect);
        top.CornerRadius = 25f;
        top.RaycastTarget = false;
        top.RectTransform.Stretch(6f, 10f, 6f, 6f);
        var text = UiFactory.CreateText(edge.Transform, "Label", label, 40f, Color.White);
        text.RectTransform.Stretch(10f, 10f, 10f, 6f);
        text.OutlineWidth = 2.5f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        // The face is what the eye reads as the button: tint it when pressed.
        edge.TargetGraphic = top;
        return edge;
    }

    /// <summary>
    /// Returns the popup still active; Build hides it afterwards, and another caller has to do so
    /// itself.
    /// </summary>
    public static PlayerDeadPopup BuildPlayerDeadPopup(Transform parent)
    {
        var (root, content) = BuildPopupFrame(parent, "PlayerDeadPopup", "Knocked out!", new Vector2(600f, 440f), ignoreTimeScale: false);

        var message = UiFactory.CreateText(content, "Message", "A dinosaur got you.\nGet back up right here?", 34f, Bark);
        message.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(520f, 110f));
        message.WordWrap = true;

        // The lower part is stacked by hand from the card's bottom: "No, thanks" from 22 to 74,
        // the hint from 78 to 108, this button from 110 to 206. A change to one height or offset
        // means shifting those above it.
        var revive = BuildBigButton(content, "ReviveButton", "Revive", Leaf, new Vector2(0f, 110f), new Vector2(330f, 96f));
        var hint = UiFactory.CreateText(content, "ReviveHint", "watch a short video", 24f, new Color(0.45f, 0.33f, 0.22f));
        hint.RectTransform.SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(400f, 30f));

        var noThanks = UiFactory.CreateButton(content, "NoThanksButton", "No, thanks", Color.Clear, 30f);
        ((RectTransform)noThanks.Transform).SetAnchor(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(260f, 52f));
        var noThanksLabel = noThanks.GetComponentInChildren<Text>()!;
        noThanksLabel.Color = new Color(0.55f, 0.42f, 0.3f);
        noThanksLabel.ShadowOffset = Vector2.Zero;
        // The button's own background is clear, so a pressed tint there would not be seen; the
        // words take it instead.
        noThanks.TargetGraphic = noThanksLabel;

        var popup = root.AddComponent<PlayerDeadPopup>();
        popup.reiviceButton = revive;
        popup.nothankButton = noThanks;
        return popup;
    }

    public static WinPopup BuildWinPopup(Transform parent)
    {
        var (root, content) = BuildPopupFrame(parent, "WinPopup", "Level complete!", new Vector2(600f, 400f), ignoreTimeScale: true);
        var message = UiFactory.CreateText(content, "Message", "The tribe rides on.\nA new clearing waits.", 34f, Bark);
        message.RectTransform.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(520f, 110f));
        message.WordWrap = true;
        var popup = root.AddComponent<WinPopup>();
        popup.nextButton = BuildBigButton(content, "NextButton", "Next level", Leaf, new Vector2(0f, 40f), new Vector2(340f, 96f));
        return popup;
    }

    public static SettingPopup BuildSettingPopup(Transform parent)
    {
        var (root, content) = BuildPopupFrame(parent, "SettingPopup", "Settings", new Vector2(560f, 470f), ignoreTimeScale: true);

        var popup = root.AddComponent<SettingPopup>();
        // Rows are 80 high and start 90 apart, so the last ends 338 below the card's top. The
        // buttons reach up to 30 + 84 = 114 from the bottom, which is 356 from the top of a 470
        // card: another row needs a taller card.
        popup.musicButton = BuildToggleRow(content, "Music", -78f);
        popup.soundButton = BuildToggleRow(content, "Sound", -168f);
        popup.vibrateButton = BuildToggleRow(content, "Vibration", -258f);
        // Read once, while building: the option has to be set before this call, and without it
        // quitButton is left unassigned. With it, the two buttons stand at -120 and 120, 40 units
        // apart; without it, OK takes the middle.
        if (parent.GameObject.World.State<QuitOption>().Available)
        {
            popup.closeButton = BuildBigButton(content, "CloseButton", "OK", Leaf, new Vector2(-120f, 30f), new Vector2(200f, 84f));
            popup.quitButton = BuildBigButton(content, "QuitButton", "Quit", Ember, new Vector2(120f, 30f), new Vector2(200f, 84f));
        }
        else popup.closeButton = BuildBigButton(content, "CloseButton", "OK", Leaf, new Vector2(0f, 30f), new Vector2(220f, 84f));
        return popup;
    }

    /// <summary>A label and a pill switch whose knob glides to the right when on; the pill turns green.</summary>
    private static OnOffButton BuildToggleRow(Transform parent, string label, float y)
    {
        var row = UiFactory.CreateRect(parent, label + "Row");
        row.SetAnchor(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(440f, 80f));

        var text = UiFactory.CreateText(row, "Label", label, 38f, Bark, TextAlignment.MiddleLeft);
        // The right inset of 160 keeps the label off the switch, which is 140 wide, with 20 to
        // spare.
        text.RectTransform.Stretch(0f, 0f, 160f, 0f);

        var edge = UiFactory.CreateButton(row, "Toggle", null, Bark);
        ((RectTransform)edge.Transform).SetAnchor(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(140f, 68f));
        ((Image)edge.TargetGraphic!).CornerRadius = 34f;
        var track = UiFactory.CreateImage(edge.Transform, "Track", Stone, ImageShape.RoundedRect);
        track.CornerRadius = 29f;
        track.RaycastTarget = false;
        track.RectTransform.Stretch(5f, 5f, 5f, 5f);
        edge.TargetGraphic = track;

        // An empty marker for the knob's centre. The track is 68 - 10 = 58 high, so 29 from its
        // end is the centre of the rounded cap, and the knob of 50 has 4 units around it there.
        // OffPoint mirrors it.
        var onPoint = UiFactory.CreateRect(track.Transform, "OnPoint");
        onPoint.SetAnchor(new Vector2(1f, 0.5f), new Vector2(-29f, 0f), Vector2.Zero);
        onPoint.Pivot = new Vector2(0.5f, 0.5f);
        var offPoint = UiFactory.CreateRect(track.Transform, "OffPoint");
        offPoint.SetAnchor(new Vector2(0f, 0.5f), new Vector2(29f, 0f), Vector2.Zero);
        offPoint.Pivot = new Vector2(0.5f, 0.5f);

        var knob = UiFactory.CreateImage(track.Transform, "Knob", Color.White, ImageShape.Circle);
        knob.RaycastTarget = false;
        knob.RectTransform.SizeDelta = new Vector2(50f, 50f);
        var slider = knob.GameObject.AddComponent<SliderComponent>();
        slider.onPoint = onPoint;
        slider.offPoint = offPoint;

        var toggle = edge.GameObject.AddComponent<OnOffButton>();
        // Colour and knob are changed only through these two events, so they cannot disagree. They
        // are hooked up here so that the saved flag, applied later by the settings popup, already
        // reaches them.
        toggle.OnEvent += () =>
        {
            track.Color = Leaf;
            slider.SetOn(true);
        };
        toggle.OffEvent += () =>
        {
            track.Color = Stone;
            slider.SetOn(false);
        };
        return toggle;
    }

    /// <summary>Puts a toggle's knob at rest on its current side, so a popup opens without knobs gliding in.</summary>
    private static void SnapKnob(OnOffButton? toggle)
    {
        // The search includes inactive objects, and a missing toggle simply gives no slider.
        var slider = toggle?.GetComponentInChildren<SliderComponent>(true);
        // Without a slider, or without the marker for its side, the target is null and the knob
        // stays where it is. IsOn has to hold the saved state already, which is why Build calls
        // this after the batch.
        var target = slider == null ? null : slider.IsOn ? slider.onPoint : slider.offPoint;
        if (target != null) slider!.Transform.Position = target.Position;
    }
}
