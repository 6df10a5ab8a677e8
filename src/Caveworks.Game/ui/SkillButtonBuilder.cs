using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the round skill buttons of the gameplay screen, stacked at the right edge above the bottom banner: a
/// cream disc with the skill's icon when free, and a blue disc with a video sign and a draining ring while a
/// rewarded video is offered. A hidden button is its body scaled to nothing.
/// </summary>
public static class SkillButtonBuilder
{
    public const float Diameter = 128f;
    /// <summary>Width of the countdown ring round the disc.</summary>
    public const float RingWidth = 10f;
    /// <summary>Bottom-right corners of the two slots, from the screen's bottom-right corner: clear of the banner's top.</summary>
    public static readonly Vector2 MeteorSlot = new(-26f, 130f);
    public static readonly Vector2 FlySlot = new(-26f, 130f + Diameter + 36f);

    private static readonly Color Offer = new(0.27f, 0.55f, 0.86f);
    private static readonly Color OfferDark = new(0.16f, 0.34f, 0.6f);

    /// <summary>
    /// The two skill buttons of the screen under <paramref name="root"/>, set on <paramref name="ui"/>.
    /// </summary>
    public static void BuildAll(Transform root, GameplayUI ui)
    {
        ui.meoteorSkill = BuildMeteorButton(root);
        ui.flyDinoSkill = BuildFlyButton(root, static go => go.AddComponent<FlySkill>());
    }

    public static Skill BuildMeteorButton(Transform parent) =>
        Build(parent, "MeteorSkill", SkillIcons.Meteor, MeteorSlot, static go => go.AddComponent<MeoteorSkill>());

    /// <summary>The flying skill's button in its slot, bound to the skill <paramref name="addSkill"/> puts on its object.</summary>
    public static Skill BuildFlyButton(Transform parent, Func<GameObject, ISkill> addSkill) =>
        Build(parent, "FlySkill", SkillIcons.Fly, FlySlot, addSkill);

    /// <summary>
    /// One skill button named <paramref name="name"/> showing icon <paramref name="icon"/>, its bottom-right corner at
    /// <paramref name="slot"/> from the screen's bottom-right; <paramref name="addSkill"/> adds the bound skill to the
    /// button's object (before the button's own component, which finds it there).
    /// </summary>
    public static Skill Build(Transform parent, string name, string icon, Vector2 slot, Func<GameObject, ISkill> addSkill)
    {
        var world = parent.World;
        SkillIcons.Register(world);
        using var _ = world.Batch();
        var root = UiFactory.CreateRect(parent, name);
        root.SetAnchor(new Vector2(1f, 0f), slot, new Vector2(Diameter, Diameter));
        root.GameObject.AddComponent<HudKeepOut>();

        var content = UiFactory.CreateRect(root, "Content");
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.Stretch();

        var shadow = UiFactory.CreateImage(content, "Shadow", new Color(0f, 0f, 0f, 0.3f), ImageShape.Circle);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Stretch(2f, -8f, 2f, 6f);

        // The countdown ring runs round the outside of the disc, under the badge.
        var loading = UiFactory.CreateRect(content, "Loading");
        loading.Stretch();
        var track = UiFactory.CreateImage(loading, "Track", OfferDark, ImageShape.Ring);
        track.RaycastTarget = false;
        track.RingThickness = RingWidth;
        track.RectTransform.Stretch(-RingWidth - 2f, -RingWidth - 2f, -RingWidth - 2f, -RingWidth - 2f);
        var ring = UiFactory.CreateImage(loading, "Ring", GameplayHudBuilder.Gold, ImageShape.Ring);
        ring.RaycastTarget = false;
        ring.RingThickness = RingWidth;
        ring.RectTransform.Stretch(-RingWidth - 2f, -RingWidth - 2f, -RingWidth - 2f, -RingWidth - 2f);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 1f;

        var button = UiFactory.CreateButton(content, "UseButton", null, GameplayHudBuilder.Bark, shape: ImageShape.Circle);
        ((RectTransform)button.Transform).Stretch();

        var ready = UiFactory.CreateImage(button.Transform, "Ready", GameplayHudBuilder.Cream, ImageShape.Circle);
        ready.RaycastTarget = false;
        ready.RectTransform.Stretch(7f, 7f, 7f, 7f);
        Icon(ready.Transform, icon, 14f);

        var ads = UiFactory.CreateImage(button.Transform, "Ads", Offer, ImageShape.Circle);
        ads.RaycastTarget = false;
        ads.RectTransform.Stretch(7f, 7f, 7f, 7f);
        // The skill stays recognisable under the offer: its icon small in the corner, the video sign in the middle.
        Icon(ads.Transform, SkillIcons.Video, 22f);
        var badge = UiFactory.CreateImage(ads.Transform, "SkillBadge", GameplayHudBuilder.Bark, ImageShape.Circle);
        badge.RaycastTarget = false;
        badge.RectTransform.SetAnchor(new Vector2(0f, 0f), new Vector2(-14f, -14f), new Vector2(58f, 58f));
        var badgeFace = UiFactory.CreateImage(badge.Transform, "Face", GameplayHudBuilder.Cream, ImageShape.Circle);
        badgeFace.RaycastTarget = false;
        badgeFace.RectTransform.Stretch(4f, 4f, 4f, 4f);
        Icon(badgeFace.Transform, icon, 5f);

        addSkill(root.GameObject);
        var skill = root.GameObject.AddComponent<Skill>();
        skill.content = content;
        skill.useButton = button;
        skill.readyGroup = ready.GameObject;
        skill.adsGroup = ads.GameObject;
        skill.fillProgessImage = ring;
        return skill;
    }

    private static void Icon(Transform parent, string icon, float inset)
    {
        var image = UiFactory.CreateImage(parent, "Icon", Color.White);
        image.RaycastTarget = false;
        image.RectTransform.Stretch(inset, inset, inset, inset);
        ShowIcon(image, icon);
    }

    private static void ShowIcon(Image image, string icon)
    {
        var sprite = image.World.Resources.Load<UiSprite>(IconLibrary.PathOf(icon));
        if (sprite != null) IconLibrary.Show(image, sprite);
    }
}
