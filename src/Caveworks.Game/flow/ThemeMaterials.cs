using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The materials a look recolours, one set per world: the island's base, its ground and the grass. Every object
/// built with them changes with them. They start in the default look, so a level without a look's manager
/// (a test, a gallery) still draws green.
/// </summary>
public sealed class ThemeMaterials
{
    public Material Base { get; }
    public Material Ground { get; }
    public Material Grass { get; }

    public ThemeMaterials()
    {
        var data = ThemeModels.Data(Theme.Default);
        Base = new Material("Island base", data.baseColor);
        Ground = new Material("Island ground", data.groundColor);
        Grass = new Material("Grass", Color.White) { MainTexture = data.glassTexture };
        // Far below the island until someone walks: no blade bends before then.
        Grass.SetVector(GrassGroup.PLAYER_POSITION_ID, new Vector4(0, -1000f, 0, 0));
    }

    /// <summary>The set of <paramref name="world"/>.</summary>
    public static ThemeMaterials Of(World world) => world.State<ThemeMaterials>();
}
