using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// When the autoplay bot taps a skill button: a free meteor strike while a dinosaur is out and alive (or a quest asks
/// for one), a flight only while a quest asks for one (in the saddle the axe misses the trees, so a ride holds up the
/// bot's work), and the video offer of a skill only while a quest asks for that skill and the ads network has a video
/// it can show and close by itself (the house network's, whose close button the bot taps like any popup's): each
/// video stands the game still, so the quests done, videos would only hold the level up.
/// </summary>
internal sealed class BotSkills
{
    /// <summary>Real seconds between two taps on skill buttons, so a tap that changed nothing is not hammered.</summary>
    public const float TapInterval = 2f;

    /// <summary>Real seconds a button must have been out before it is tapped (it grows in first).</summary>
    public const float SettleSeconds = 0.8f;

    private float nextTap;
    private float meteorSince = -1f, flySince = -1f;

    /// <summary>The button to tap now, or null.</summary>
    public Button? Choose(World world, float now, bool meteorWanted = false, bool flightWanted = false)
    {
        if (now < nextTap) return null;
        var ui = GameplayUI.Instance;
        // The screen fading in from black takes every tap.
        if (ui == null || ui.fadeImage is { } fade && fade.GameObject.ActiveInHierarchy) return null;
        var button = Settled(Worth(world, ui.meoteorSkill, meteor: true, meteorWanted), ref meteorSince, now)
            ?? Settled(flightWanted ? Worth(world, ui.flyDinoSkill, meteor: false, true) : null, ref flySince, now);
        if (button != null) nextTap = now + TapInterval;
        return button;
    }

    // A button worth a tap once it has been so for a moment; the moment starts again whenever it was not.
    private static Button? Settled(Button? button, ref float since, float now)
    {
        if (button == null)
        {
            since = -1f;
            return null;
        }
        if (since < 0f) since = now;
        return now - since >= SettleSeconds ? button : null;
    }

    private static Button? Worth(World world, Skill? skill, bool meteor, bool wanted)
    {
        if (skill == null || !skill.Exists || !skill.GameObject.ActiveInHierarchy) return null;
        var button = skill.useButton;
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable || button.Transform is not RectTransform rt) return null;
        var screen = rt.ScreenRect;
        if (screen.Width < 4f || screen.Height < 4f) return null;
        return skill.state switch
        {
            SkillState.Ready when !meteor || wanted || DinosaurAlive() => button,
            SkillState.Ads when wanted && VideoShowable(world) => button,
            _ => null,
        };
    }

    private static bool DinosaurAlive()
    {
        var dinosaurs = BaseManager.Instance?.Dinosaurs;
        if (dinosaurs == null) return false;
        foreach (var d in dinosaurs)
            if (d != null && d.Exists && d.GameObject.ActiveInHierarchy && !d.IsDead) return true;
        return false;
    }

    /// <summary>True while the ads network has a video up for showing that closes by a tap on its own button.</summary>
    internal static bool VideoShowable(World world)
    {
        var ads = world.FindFirstObjectOfType<Ads>();
        return ads != null && ads.Mediation is HouseAdNetwork && ads.RewardedVideoAvailable && !ads.IsFullScreenAdOpen;
    }
}
