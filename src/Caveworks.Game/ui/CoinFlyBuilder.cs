using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Builds the coin fly-in on the gameplay screen: a layer over the whole screen whose coins land on the bar's coin.</summary>
public static class CoinFlyBuilder
{
    private static readonly Color Rim = new(0.8f, 0.52f, 0.08f);
    private static readonly Color Shine = new(1f, 0.95f, 0.7f, 0.85f);
    private static readonly Color Edge = new(0.36f, 0.22f, 0.12f, 0.9f);

    /// <summary>Coin icons, in HUD units: big enough to read on a small window, a little smaller than the bar's coin.</summary>
    public const float CoinSize = 58f;

    /// <summary>How far reward coins scatter around the middle of the screen, in HUD units.</summary>
    public const float ScatterRadius = 150f;

    /// <summary>
    /// The fly-in under <paramref name="root"/>. Build it after the world cards and the coin bar and before the
    /// popups: coins pass over the cards and land on top of the bar, and an open popup covers them.
    /// </summary>
    public static UICoinCollect Build(Transform root, CoinBar bar)
    {
        var world = root.GameObject.World;
        using (world.Batch())
        {
            var layer = UiFactory.CreateRect(root, "CoinFly");
            layer.Stretch();
            var spawn = UiFactory.CreateRect(layer, "SpawnPoint");
            spawn.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), Vector2.Zero);

            var template = BuildCoin(layer);
            template.SetActive(false);

            var collect = layer.GameObject.AddComponent<UICoinCollect>();
            collect.spawnPoint = spawn;
            collect.targetPoint = bar.Transform.Find("Coin") ?? bar.Transform;
            collect.coinTemplate = template;
            collect.randomRadius = ScatterRadius;
            collect.coinBar = bar;
            return collect;
        }
    }

    private static GameObject BuildCoin(Transform parent)
    {
        var edge = UiFactory.CreateImage(parent, "FlyCoin", Edge, ImageShape.Circle);
        edge.RaycastTarget = false;
        edge.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CoinSize, CoinSize));
        var face = UiFactory.CreateImage(edge.Transform, "Face", GameplayHudBuilder.Gold, ImageShape.Circle);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(3f, 3f, 3f, 3f);
        var rim = UiFactory.CreateImage(face.Transform, "Rim", Rim, ImageShape.Ring);
        rim.RingThickness = 5f;
        rim.RaycastTarget = false;
        rim.RectTransform.Stretch(8f, 8f, 8f, 8f);
        var shine = UiFactory.CreateImage(face.Transform, "Shine", Shine, ImageShape.Circle);
        shine.RaycastTarget = false;
        shine.RectTransform.SetAnchor(new Vector2(0.3f, 0.7f), Vector2.Zero, new Vector2(12f, 12f));
        return edge.GameObject;
    }
}
