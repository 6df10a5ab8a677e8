using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The game's three scenes: the loading scene that starts a run, the intro and the gameplay scene.</summary>
public static class GameScenes
{
    public const string Loading = "Loading";

    /// <summary>Registers every scene of the game; once per world.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Loading, _ => BuildLoading(world));
        IntroScene.Register(world);
        GameplayScene.Register(world);
    }

    /// <summary>Registers the scenes and opens the loading scene, as a fresh start of the game does.</summary>
    public static void Start(World world)
    {
        Register(world);
        world.Scenes.LoadScene(Loading);
    }

    private static void BuildLoading(World world)
    {
        using var _ = world.Batch();
        // The loader lives on across scene loads (a second copy removes itself); the win popup reloads the
        // gameplay scene through it.
        Loader.Create(world);
        PrepaidScenes.Create(world);
    }
}
