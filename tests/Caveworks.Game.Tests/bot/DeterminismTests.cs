using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// A seeded run is reproducible to the frame: the same inputs give the same world. Both runs share one
/// process, so this catches state a world leaves behind, unseeded randomness and wall-clock time; runs in
/// separate processes still differ in where a few loose logs come to rest (physics contact order).
/// </summary>
public sealed class DeterminismTests
{
    [Fact]
    public void SeededGame_PlayedByTheBotForAMinute_EndsInTheSameWorldTwice()
    {
        var first = PlayAndHash(60);
        var second = PlayAndHash(60);
        Assert.Equal(first.Hash, second.Hash);
        Assert.True(first.Objects > 100, $"only {first.Objects} objects: the game did not get going");
    }

    private static (string Hash, int Objects) PlayAndHash(double seconds)
    {
        using var game = new GameplayWorld();
        GameScenes.Start(game.World);
        AutoplayBot.Create(game.World);
        game.Host.StepSeconds(seconds);

        var text = new StringBuilder();
        int objects = 0;
        foreach (var scene in game.World.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                Describe(root.Transform, text, ref objects);
        text.Append(game.Store.GetString(Profile.SaveKey, ""));
        text.Append(game.Store.GetString(Player.SAVE_ITEM_KEY, ""));
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        return (hash, objects);
    }

    private static void Describe(Transform t, StringBuilder text, ref int objects)
    {
        objects++;
        var p = t.Position;
        text.Append(t.Name).Append(t.GameObject.ActiveSelf ? '+' : '-')
            .Append(p.X.ToString("0.000", CultureInfo.InvariantCulture)).Append(',')
            .Append(p.Y.ToString("0.000", CultureInfo.InvariantCulture)).Append(',')
            .Append(p.Z.ToString("0.000", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var child in t.Children) Describe(child, text, ref objects);
    }
}
