using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Feeds the player's position to the grass material every frame, so blades bend away from the caveman.</summary>
public sealed class GrassGroup : Behaviour
{
    /// <summary>The grass material's vector property the grass program bends its blades away from.</summary>
    public const string PLAYER_POSITION_ID = "_PlayerPosition";

    public Material? grassMaterial;

    protected override void Update()
    {
        var player = Player.Instance;
        if (grassMaterial == null || player == null) return;
        var p = player.Transform.Position;
        grassMaterial.SetVector(PLAYER_POSITION_ID, new Vector4(p, 0f));
    }
}
