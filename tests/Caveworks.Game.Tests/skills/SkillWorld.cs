using Caveworks.Engine;
using Caveworks.Game.Tests.services;

namespace Caveworks.Game.Tests.skills;

/// <summary>A skill for tests: saved in the flying skill's field; its completion is run by the test, as often as it likes.</summary>
public sealed class ScriptedSkill : ISkill
{
    public int Uses;
    public Action? Complete;

    public override void SaveState(int state) => Profile.Instance.UserData.FlyDinoSkill = (SkillState)state;
    public override int LoadState() => (int)Profile.Instance.UserData.FlyDinoSkill;

    public override void Active(Action complete)
    {
        Uses++;
        Complete = complete;
    }
}

/// <summary>The ads world with one skill button on a screen, bound to a <see cref="ScriptedSkill"/> in the flying slot.</summary>
internal sealed class SkillWorld : IDisposable
{
    public readonly AdsTestWorld Ads;
    public Skill Skill { get; private set; } = null!;
    public ScriptedSkill Bound => (ScriptedSkill)Skill.iSkill!;
    public HeadlessHost Host => Ads.Host;
    public World World => Ads.World;

    /// <param name="saved">The state the profile holds when the button is made.</param>
    public SkillWorld(SkillState saved = SkillState.Ready)
    {
        Ads = new AdsTestWorld();
        Profile.Instance.UserData.FlyDinoSkill = saved;
        var canvas = UiFactory.CreateCanvas(World, "Screen");
        Skill = SkillButtonBuilder.BuildFlyButton(canvas.Transform, go => go.AddComponent<ScriptedSkill>());
    }

    /// <summary>Show events of the flying skill sent so far.</summary>
    public int Shows => Ads.AnalyticsSent().Count(n => n == "show_button_video_flydino");

    public float ContentScale => Skill.content!.LocalScale.X;

    /// <summary>Presses and releases the pointer on the middle of the button, a frame each.</summary>
    public void Tap()
    {
        World.UI.Layout();
        var at = ((RectTransform)Skill.useButton!.Transform).ScreenCenter;
        Host.Input.PointerDown(at);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    /// <summary>Uses the free skill and ends its effect: the video offer begins.</summary>
    public void UseAndFinish()
    {
        Tap();
        Bound.Complete!();
    }

    public void Dispose() => Ads.Dispose();
}
