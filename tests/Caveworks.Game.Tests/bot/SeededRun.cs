using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// The seeded game played by the bot from the loading scene on, summed up as a hash of every transform and
/// the saved profile. Also the test assembly's entry point, so a test can play the same run in a fresh process.
/// </summary>
internal static class SeededRun
{
    public const string Command = "play-seeded";

    public static (string Hash, int Objects) Play(double seconds)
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

    // Exact floats: a drift in the last bit is the start of a different game.
    private static void Describe(Transform t, StringBuilder text, ref int objects)
    {
        objects++;
        var p = t.Position;
        var q = t.Rotation;
        text.Append(t.Name).Append(t.GameObject.ActiveSelf ? '+' : '-');
        foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            text.Append(f.ToString("R", CultureInfo.InvariantCulture)).Append(',');
        text.Append('\n');
        foreach (var child in t.Children) Describe(child, text, ref objects);
    }

    /// <summary>`dotnet Caveworks.Game.Tests.dll play-seeded SECONDS` prints "HASH OBJECTS"; the test runner never calls this.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0) return 0;
        if (args.Length != 2 || args[0] != Command
            || !double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
        {
            Console.Error.WriteLine($"usage: {Command} SECONDS (a positive number)");
            return 2;
        }
        var (hash, objects) = Play(seconds);
        Console.WriteLine($"{hash} {objects}");
        return 0;
    }
}
