using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Picks the level's look from the saved level number as the gameplay scene starts, and applies it: the colours
/// of the shared base and ground materials, the grass texture, which mountain backdrop stands, and ice on every
/// tree of the base in the ice look.
/// </summary>
public sealed class ThemeManager : Behaviour
{
    public const string COLOR_ID = "_BaseColor";
    public const string TEXTURE_ID = "_MainTex";
    /// <summary>Levels of one look before the next look comes.</summary>
    public const int LevelsPerTheme = 4;

    public ThemeData? defaultData, dersertData, iceData;
    public Material? baseMaterial, groundMaterial, grassMaterial;
    public GameObject? moutainDersert, moutainIce;

    /// <summary>The look of the level being played (this world's).</summary>
    public static Theme CurrentTheme
    {
        get => World.CurrentState<ClassState>().current;
        set => World.CurrentState<ClassState>().current = value;
    }

    // Per-world home of the class-wide look.
    private sealed class ClassState { public Theme current; }

    /// <summary>The look of the saved level.</summary>
    public static Theme GetThemType() => ThemeFor(Profile.Instance.Level);

    /// <summary>The look of level <paramref name="level"/>: four levels each of default, desert and ice, then round again.</summary>
    public static Theme ThemeFor(int level) => (Theme)((level - 1) / LevelsPerTheme % 3);

    protected override void Start()
    {
        CurrentTheme = GetThemType();
        SetTheme(CurrentTheme);
        var manager = BaseManager.Instance;
        if (manager == null) return;
        bool ice = CurrentTheme == Theme.Ice;
        foreach (var tree in manager.Trees) tree.SetActiveIce(ice);
    }

    /// <summary>Applies <paramref name="theme"/>'s colours, texture and backdrop; a value outside the three looks does nothing.</summary>
    public void SetTheme(Theme theme)
    {
        ThemeData? data;
        bool desertMountains;
        switch (theme)
        {
            case Theme.Default: data = defaultData; desertMountains = true; break;
            case Theme.Derest: data = dersertData; desertMountains = true; break;
            case Theme.Ice: data = iceData; desertMountains = false; break;
            default: return;
        }
        if (data != null)
        {
            baseMaterial?.SetColor(COLOR_ID, data.baseColor);
            groundMaterial?.SetColor(COLOR_ID, data.groundColor);
            grassMaterial?.SetTexture(TEXTURE_ID, data.glassTexture);
        }
        moutainDersert?.SetActive(desertMountains);
        moutainIce?.SetActive(!desertMountains);
    }
}
