using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The meteor skill: the button calls the magic ally's strike. The button stays away until the ally's tutorial step
/// has been played, and on a level without an ally.
/// </summary>
public sealed class MeoteorSkill : ISkill
{
    protected override void Awake()
    {
        if (!Profile.Instance.UserData.IsTutorial_MagicalComplete) GameObject.SetActive(false);
    }

    // Every object of the scene has woken by now, the level's ally among them.
    protected override void Start()
    {
        if (Magical.Instance == null) GameObject.SetActive(false);
    }

    public override void SaveState(int state) => Profile.Instance.UserData.MeoteorSkill = (SkillState)state;

    public override int LoadState() => (int)Profile.Instance.UserData.MeoteorSkill;

    public override void Active(Action complete)
    {
        var ally = Magical.Instance;
        if (ally == null)
        {
            // The level lost its ally (a scene going away): there is no strike to wait for.
            Log.Warning("MeoteorSkill: no magic ally in this level; the skill ends at once");
            complete();
            return;
        }
        ally.Active(complete);
    }
}
