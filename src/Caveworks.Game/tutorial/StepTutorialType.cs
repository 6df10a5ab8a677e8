namespace Caveworks.Game;

/// <summary>The kinds of tutorial step; a value's name is also the step's analytics id.</summary>
public enum StepTutorialType
{
    step_collect_something = 0,
    step_get10woods = 1,
    step_build_factory1 = 2,
    step_getmorewoods = 3,
    step_make10oil = 4,
    step_build_factory2 = 5,
    step_huntdino = 6,
    step_take_10meats = 7,
    step_buy_1worker = 8,
    step_get_100gold_shop = 9,
    step_flydino = 10,
    step_meoteor = 11,
    step_update_factory = 12,
    step_level_finish = 13,
}
