namespace Caveworks.Game;

/// <summary>The level has been set up; its start is reported.</summary>
public sealed class GameMenu : VellStateBehaviour<GameStateKey, Gameplay>
{
    public override GameStateKey KEY => GameStateKey.Menu;

    protected override void OnEnable() => Analytic.Instance.StartLevel(Profile.Instance.Level);
}
