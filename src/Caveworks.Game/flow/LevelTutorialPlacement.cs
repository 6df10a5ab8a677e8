using System.Numerics;

namespace Caveworks.Game;

/// <summary>
/// One quest of a level's tutorial as the template gives it: its kind (a key of <see cref="TutorialStepKinds.Kinds"/>),
/// its number, icon and text, the place it is about and, where the walking hint should lead elsewhere, the hint's
/// goal. The kind's own values (how many, which factory, which items) follow.
/// </summary>
public sealed class LevelTutorialPlacement
{
    public string Kind = "";
    /// <summary>Where in the file it stands ("tutorial[2]"), for messages.</summary>
    public string Source = "";
    public int StepIndex = 1;
    /// <summary>Name of the quest icon (an icon of <see cref="IconLibrary"/> or <see cref="QuestIcons"/>).</summary>
    public string Icon = "";
    public string Description = "";
    public Vector3 Target;
    public Vector3? Hint;
    /// <summary>Seconds the quest waits, once it is the current one, before it starts.</summary>
    public float Wait;
    /// <summary>How many the quest asks for (wood, products, meat or gold), where its kind counts.</summary>
    public int Amount;
    public FactoryType Factory = FactoryType.Factory1;
    /// <summary>The items a collecting quest lays out.</summary>
    public List<LevelItemPlacement> Items = new();
    /// <summary>Names a collecting quest's own saved flag.</summary>
    public string FlagId = "";
}
