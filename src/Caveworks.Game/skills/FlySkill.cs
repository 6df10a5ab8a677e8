namespace Caveworks.Game;

/// <summary>
/// The flying skill: a ride on the level's flying dinosaur. Hidden until the flying tutorial has been played, and on
/// a level without a flying dinosaur.
/// </summary>
public sealed class FlySkill : ISkill
{
    protected override void Awake()
    {
        if (!Profile.Instance.UserData.IsTutorial_FlyDinoComplete) GameObject.SetActive(false);
    }

    // Every object of the scene has woken by now, the level's flying dinosaur among them.
    protected override void Start()
    {
        if (FlyDino.Instance == null) GameObject.SetActive(false);
    }

    public override void SaveState(int state)
    {
        // A ride in progress is not kept: after a restart the button offers the video.
        var s = (SkillState)state;
        Profile.Instance.UserData.FlyDinoSkill = s == SkillState.Using ? SkillState.Ads : s;
    }

    public override int LoadState() => (int)Profile.Instance.UserData.FlyDinoSkill;

    public override void Active(Action complete)
    {
        var dino = FlyDino.Instance;
        if (dino == null)
        {
            Log.Warning("FlySkill: no flying dinosaur in this level");
            return;
        }
        dino.Active(complete);
    }
}
