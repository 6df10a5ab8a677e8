/*
 * Tag texts kept as compile-time constants, which makes them usable in case labels and attributes;
 * an assembly that uses one copies its text, so rebuild it after a change.
 */
namespace Caveworks.Game;

/// <summary>Object tags the scenes use.</summary>
public static class Tags
{
    public const string EDITOR_ONLY = "EditorOnly";
    public const string FINISH = "Finish";
    public const string GAME_CONTROLLER = "GameController";
    public const string MAIN_CAMERA = "MainCamera";
    public const string PLAYER = "Player";
    public const string RESPAWN = "Respawn";
    public const string UNTAGGED = "Untagged";
    public const string GROUND_INTRO = "GroundIntro";
    public const string INTRO_FLY_DINO = "IntroFlyDino";
}
