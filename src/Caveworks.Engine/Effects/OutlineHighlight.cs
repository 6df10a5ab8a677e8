namespace Caveworks.Engine;

/// <summary>
/// Rims a model in a flat colour (the building the player can tap, the target under the cursor). Put it on
/// the model's root: every enabled <see cref="MeshRenderer"/> below it is drawn slightly inflated behind
/// itself by the backend. Switch it with <see cref="Behaviour.Enabled"/>; disabled outlines cost nothing.
/// </summary>
public sealed class OutlineHighlight : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.86f, 0.25f);

    /// <summary>How far the rim stands out from the surface, in world units.</summary>
    public float Width { get; set; } = 0.05f;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the renderers the outline wraps: those enabled on this object and below.</summary>
    public void GetRenderers(List<MeshRenderer> results)
    {
        results.Clear();
        GameObject.GetComponentsInChildren(false, results);
        for (int i = results.Count - 1; i >= 0; i--)
        {
            var r = results[i];
            if (!r.Enabled || r.Mesh == null || r.Mesh.VertexCount == 0) results.RemoveAt(i);
        }
    }

    protected override void OnEnable() => World.Effects.Register(this);
    protected override void OnDisable() => World.Effects.Unregister(this);
}
