using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// How a surface looks: a base colour, an optional base texture and any named float, vector, colour or
/// texture properties. Materials are shared: changing one changes every renderer that uses it (take
/// <see cref="MeshRenderer.Material"/> for a per-object copy). Every change bumps <see cref="Version"/>.
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";
    public const string ColorProperty = "_Color";
    public const string BaseMapProperty = "_BaseMap";
    public const string MainTexProperty = "_MainTex";

    private Color color;
    private Texture? mainTexture;
    private Vector2 textureScale = Vector2.One;
    private Vector2 textureOffset;
    private bool lit = true;
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public string Name { get; set; }

    /// <summary>Bumped on every change, so a backend can cache what it derives from the material.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") : this(name, Color.White) { }

    public Material(string name, Color color)
    {
        Name = name;
        this.color = color;
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        color = source.color;
        mainTexture = source.mainTexture;
        textureScale = source.textureScale;
        textureOffset = source.textureOffset;
        lit = source.lit;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>The base colour ("_BaseColor", also "_Color"); multiplies vertex colours and the texture. Alpha below 1 draws blended.</summary>
    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; Version++; } }
    }

    /// <summary>The base texture ("_BaseMap", also "_MainTex").</summary>
    public Texture? MainTexture
    {
        get => mainTexture;
        set { if (!ReferenceEquals(mainTexture, value)) { mainTexture = value; Version++; } }
    }

    /// <summary>Tiling of the base texture.</summary>
    public Vector2 TextureScale
    {
        get => textureScale;
        set { if (textureScale != value) { textureScale = value; Version++; } }
    }

    public Vector2 TextureOffset
    {
        get => textureOffset;
        set { if (textureOffset != value) { textureOffset = value; Version++; } }
    }

    /// <summary>Lit by the scene's light (true) or drawn in its flat colour (effects, markers).</summary>
    public bool Lit
    {
        get => lit;
        set { if (lit != value) { lit = value; Version++; } }
    }

    public bool IsTransparent => color.A < 0.999f;

    private static bool IsColorName(string name) => name is BaseColorProperty or ColorProperty;
    private static bool IsMainTexName(string name) => name is BaseMapProperty or MainTexProperty;

    public bool HasProperty(string name) =>
        IsColorName(name) || IsMainTexName(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (IsColorName(name)) { Color = value; return; }
        SetVector(name, value.ToVector4());
    }

    /// <summary>The colour under <paramref name="name"/>; transparent black when it was never set.</summary>
    public Color GetColor(string name)
    {
        if (IsColorName(name)) return color;
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetFloat(string name, float value) => SetVector(name, new Vector4(value, 0, 0, 0));

    /// <summary>The float under <paramref name="name"/>; 0 when it was never set.</summary>
    public float GetFloat(string name) => GetVector(name).X;

    public void SetVector(string name, Vector4 value)
    {
        if (IsColorName(name)) { Color = new Color(value.X, value.Y, value.Z, value.W); return; }
        if (vectors.TryGetValue(name, out var old) && old == value) return;
        vectors[name] = value;
        Version++;
    }

    public void SetVector(string name, Vector3 value) => SetVector(name, new Vector4(value, 0f));

    /// <summary>The vector under <paramref name="name"/>; zero when it was never set.</summary>
    public Vector4 GetVector(string name)
    {
        if (IsColorName(name)) return color.ToVector4();
        return vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (IsMainTexName(name)) { MainTexture = texture; return; }
        if (textures.TryGetValue(name, out var old) && ReferenceEquals(old, texture)) return;
        textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name)
    {
        if (IsMainTexName(name)) return mainTexture;
        return textures.TryGetValue(name, out var t) ? t : null;
    }

    public override string ToString() => Name;
}
