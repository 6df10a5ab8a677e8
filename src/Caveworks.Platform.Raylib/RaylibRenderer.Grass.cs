using System.Numerics;
using Caveworks.Engine;
using Raylib_cs;
using EngineColor = Caveworks.Engine.Color;

namespace Caveworks.Platform.Raylib;

// Grass: renderers whose material carries "_PlayerPosition" are drawn by the grass program after the opaque
// pass and before the see-through one, from both sides, and never into the shadow map.
public sealed unsafe partial class RaylibRenderer
{
    private readonly List<MeshRenderer> grassRenderers = new();
    private GrassShader? grassShader;

    /// <summary>Grass renderers drawn last frame.</summary>
    public int LastGrassCount { get; private set; }

    /// <summary>Grass triangles drawn last frame (not counted in <see cref="LastTriangles"/>).</summary>
    public long LastGrassTriangles { get; private set; }

    /// <summary>True when <paramref name="material"/> is grass; the renderer is then kept for the grass pass (if on screen) instead of batched.</summary>
    private bool GatherGrass(MeshRenderer r, Caveworks.Engine.Material material, bool onScreen)
    {
        if (!material.HasProperty(GrassShader.PlayerPositionProperty)) return false;
        if (onScreen) grassRenderers.Add(r);
        return true;
    }

    private void DrawGrass(World world, Camera camera, in Matrix4x4 viewProjection, in Matrix4x4 lightViewProjection, bool shadows)
    {
        LastGrassCount = grassRenderers.Count;
        LastGrassTriangles = 0;
        if (grassRenderers.Count == 0) return;
        var g = grassShader ??= new GrassShader(shader.ComparesShadows);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(g.Program.Id);
        SetMatrix(g.ViewProjection, viewProjection);
        SetMatrix(g.LightViewProjection, lightViewProjection);
        var light = world.Rendering.MainLight;
        var sunDir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sun = light != null ? light.Color * light.Intensity : EngineColor.Black;
        var ambient = light?.AmbientColor ?? new EngineColor(0.8f, 0.8f, 0.8f);
        SetVec3(g.LightDirection, sunDir);
        SetVec3(g.LightColor, new Vector3(sun.R, sun.G, sun.B));
        SetVec3(g.AmbientSky, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(g.AmbientGround, new Vector3(ambient.R, ambient.G, ambient.B) * 0.65f);
        SetVec3(g.CameraPosition, camera.Transform.Position);
        var sky = camera.BackgroundColor;
        SetVec3(g.FogColor, new Vector3(sky.R, sky.G, sky.B));
        float far = camera.FarClipPlane;
        SetVec2(g.FogRange, new Vector2(far * FogStart, far));
        SetFloat(g.ShadowStrength, shadows ? Math.Clamp(light!.ShadowStrength, 0f, 1f) : 0f);
        SetFloat(g.ShadowTexel, shadows ? 1f / Math.Clamp(ShadowMapSize, 256, 8192) : 0f);
        SetInt(g.Texture0, 0);
        SetInt(g.ShadowMap, 1);
        SetVec2(g.Bend, new Vector2(GrassShader.BendRadius, GrassShader.BendStrength));
        SetFloat(g.Time, (float)(world.Time.TimeAsDouble % 3600.0));
        // Thin blades of one triangle each: seen from behind too.
        Rlgl.DisableBackfaceCulling();
        foreach (var r in grassRenderers)
        {
            var material = r.SharedMaterial!;
            var mesh = r.Mesh!;
            var p = material.GetVector(GrassShader.PlayerPositionProperty);
            SetVec3(g.PlayerPosition, new Vector3(p.X, p.Y, p.Z));
            var texture = material.MainTexture;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture != null ? GpuTexture(texture).Id : white.Id);
            SetVec4(g.TexTransform, texture != null ? new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y) : new Vector4(1, 1, 0, 0));
            SetFloat(g.IsLit, material.Lit ? 1f : 0f);
            SetFloat(g.IsTextured, texture != null ? 1f : 0f);
            var gpu = GetGpuMesh(mesh);
            gpu.LastUsedFrame = frame;
            gpu.Refresh(mesh);
            var m = r.Transform.LocalToWorldMatrix;
            var c = material.Color;
            m.M14 = c.R;
            m.M24 = c.G;
            m.M34 = c.B;
            m.M44 = c.A * r.Fade;
            grassInstance[0] = m;
            gpu.DrawInstanced(GpuMesh.ScreenStream, grassInstance, 1);
            LastGrassTriangles += gpu.IndexCount / 3;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(shader.Lit.Id);
    }

    private readonly Matrix4x4[] grassInstance = new Matrix4x4[1];

    // Last frame's grass keeps its texture loaded: it is in no batch.
    private void DisposeGrass()
    {
        grassShader?.Dispose();
        grassShader = null;
        grassRenderers.Clear();
    }
}
