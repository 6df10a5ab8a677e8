/*
 * Builds the demo's object tree under one root and returns the handles that outside code needs.
 * Build goes from camera and sun through the island and props to the walker, and only then calls
 * AddEffects, which places things around the walker. Nothing moves here: DemoMover,
 * DemoFollowCamera, DemoEffects and DemoWalkerAnimation do that in later frames, through the
 * references set on them during the build. Add, Decal and Emitter create the single objects, and
 * Hash01 supplies the scatter of the trees and the grass speckle.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>
/// A small sunny clearing that shows the renderer until the game's scenes take over: grass, trees,
/// rocks, crates, a walker that the keys move, and a camera following it from above. Red marks the +X
/// side and blue the −X side, so a mirrored picture is easy to spot. The effects are all on show too: a
/// smoking campfire, chip bursts with "+5" over outlined crates, a path of flowing arrows to a filling ring,
/// a build zone, a ring under the walker and a wisp with a trail.
/// </summary>
public static class DemoScene
{
    /// <summary>What the UI wiring needs from the demo.</summary>
    public sealed record Handles(GameObject Root, DemoMover Walker, Camera Camera, Light Sun);

    public static readonly Color Sky = new(0.56f, 0.78f, 0.96f);
    /// <summary>
    /// Sizes the ground and the earth below it, and limits how far the walker may go, so those stay
    /// in step when it changes. The trees' distances are separate numbers and have to be checked by
    /// hand.
    /// </summary>
    private const float IslandRadius = 15f;
    private static readonly Color Earth = new(0.55f, 0.40f, 0.28f);
    private static readonly Color Grass = new(0.42f, 0.66f, 0.29f);
    private static readonly Color Sand = new(0.86f, 0.74f, 0.50f);
    private static readonly Color Bark = new(0.50f, 0.33f, 0.20f);
    private static readonly Color Leaves = new(0.27f, 0.62f, 0.30f);
    private static readonly Color LeavesLight = new(0.45f, 0.74f, 0.32f);
    private static readonly Color Stone = new(0.62f, 0.62f, 0.66f);
    private static readonly Color Wood = new(0.80f, 0.55f, 0.30f);
    public static readonly Color MarkerRight = new(0.92f, 0.16f, 0.12f);
    public static readonly Color MarkerLeft = new(0.12f, 0.30f, 0.95f);

    public static Handles Build(World world)
    {
        // Stays open until Build returns, so it covers the objects made in AddEffects too.
        using var batch = world.Batch();
        var root = world.CreateObject("Demo");

        var camGo = world.CreateObject("Main Camera", root.Transform);
        camGo.Tag = RenderRegistry.MainCameraTag;
        camGo.Transform.Position = new Vector3(0, 16, -13.5f);
        // From 16 up, a view pitched down by 50 degrees meets the ground 16 / tan 50 ≈ 13.4 ahead,
        // at z ≈ -0.1, close to where the walker starts. DemoFollowCamera changes only the
        // position, so this angle stays.
        camGo.Transform.EulerAngles = new Vector3(50, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 140f;
        camera.BackgroundColor = Sky;

        var sunGo = world.CreateObject("Sun", root.Transform);
        sunGo.Transform.EulerAngles = new Vector3(48, -35, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.92f, 0.78f);
        sun.Intensity = 0.9f;
        sun.AmbientColor = new Color(0.40f, 0.45f, 0.56f);
        sun.ShadowStrength = 0.55f;

        // The base colour is white because the texture already holds the greens; a tint here would
        // colour them twice.
        var grass = new Material("Grass", Color.White) { MainTexture = GrassTexture(), TextureScale = new Vector2(10, 10) };
        // A floating island: grass on top, earth tapering away below, sky all around.
        Add(world, root, "Ground", Mesh.Cylinder, grass, new Vector3(0, -0.25f, 3), new Vector3(IslandRadius * 2, 0.5f, IslandRadius * 2), castShadows: false);
        // The cone is 8 high around y = -4.5, so it spans -8.5 to -0.5 and touches the underside
        // of the ground slab, which is also at -0.5.
        var earth = Add(world, root, "Earth", Mesh.Cone, new Material("Earth", Earth), new Vector3(0, -4.5f, 3), new Vector3(IslandRadius * 2, 8f, IslandRadius * 2), castShadows: false);
        // Turned over so that the wide end meets the slab and the tip hangs down.
        earth.Transform.EulerAngles = new Vector3(180, 0, 0);
        // The top of the sand comes to 0.02, just above the grass at 0, so the two surfaces do not
        // fight for the same depth.
        Add(world, root, "Clearing", Mesh.Cylinder, new Material("Sand", Sand), new Vector3(0, 0.01f, 2), new Vector3(14, 0.02f, 12), castShadows: false);

        // One mesh and one material serve all the trees; the bark and leaf colours are in the
        // mesh, so the material sets none.
        var tree = TreeModel();
        var treeMat = new Material("Tree");
        for (int i = 0; i < 26; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, spread the trees around without lining
            // them up in spokes. The radius runs from 9 to just under 13.5 about z = 4, so a trunk
            // stands less than 14.5 from the island's centre at z = 3, inside its radius of 15.
            // Tree 0 hashes to 0 and lands at (9, 0, 4).
            float a = i * 2.4f, r = 9f + Hash01(i * 3) * 4.5f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r + 4f);
            // Each tree takes three hash inputs of its own, i * 3 to i * 3 + 2, so distance, size
            // and turn vary independently. The size runs from 0.8 to just under 1.4.
            var t = Add(world, root, "Tree", tree, treeMat, p, new Vector3(0.8f + Hash01(i * 3 + 1) * 0.6f));
            t.Transform.EulerAngles = new Vector3(0, Hash01(i * 3 + 2) * 360f, 0);
        }

        var rock = new Material("Rock", Stone);
        Add(world, root, "Rock", Mesh.Sphere, rock, new Vector3(-3.5f, 0.3f, 5.5f), new Vector3(1.6f, 0.9f, 1.3f));
        Add(world, root, "Rock", Mesh.Sphere, rock, new Vector3(-2.6f, 0.2f, 6.3f), new Vector3(0.8f, 0.5f, 0.7f));
        Add(world, root, "Rock", Mesh.Sphere, rock, new Vector3(4.5f, 0.35f, 7.5f), new Vector3(1.4f, 1.0f, 1.6f));

        var crate = new Material("Crate", Wood);
        // The crates get their own parent so that one outline component there covers the group and
        // leaves the other props out.
        var crates = world.CreateObject("Crates", root.Transform);
        var bigCrate = Add(world, crates, "Crate", Mesh.Box, crate, new Vector3(2.5f, 0.5f, 2.5f), Vector3.One);
        Add(world, crates, "Crate", Mesh.Box, crate, new Vector3(3.3f, 0.4f, 1.6f), new Vector3(0.8f)).Transform.EulerAngles = new Vector3(0, 25, 0);
        // Its centre at 1.35 less half its height of 0.7 gives 1, the top of the big crate it
        // rests on.
        Add(world, crates, "Crate", Mesh.Box, crate, new Vector3(2.7f, 1.35f, 2.4f), new Vector3(0.7f)).Transform.EulerAngles = new Vector3(0, 40, 0);
        var outline = crates.AddComponent<OutlineHighlight>();
        outline.Color = new Color(1f, 0.93f, 0.45f);
        outline.Width = 0.07f;
        // The quarter turn about Z lays the cylinder along X. It is 0.6 thick with its centre at
        // 0.3, so it rests on the ground; the second log lies 0.7 further on, leaving a gap of
        // 0.1.
        Add(world, root, "Log pile", Mesh.Cylinder, new Material("Log", Bark), new Vector3(-2.5f, 0.3f, 0.8f), new Vector3(0.6f, 2.2f, 0.6f)).Transform.EulerAngles = new Vector3(0, 0, 90);
        Add(world, root, "Log pile", Mesh.Cylinder, new Material("Log", Bark), new Vector3(-2.5f, 0.3f, 1.5f), new Vector3(0.6f, 2.2f, 0.6f)).Transform.EulerAngles = new Vector3(0, 0, 90);
        Add(world, root, "Hut", Mesh.Cone, new Material("Thatch", new Color(0.86f, 0.68f, 0.36f)), new Vector3(-1f, 1.25f, 9f), new Vector3(4f, 2.5f, 4f));

        Add(world, root, "Marker +X", Mesh.Box, new Material("Marker +X", MarkerRight), new Vector3(6.5f, 0.6f, 3f), new Vector3(1.2f));
        Add(world, root, "Marker -X", Mesh.Cylinder, new Material("Marker -X", MarkerLeft), new Vector3(-6.5f, 0.6f, 3f), new Vector3(1.2f, 1.2f, 1.2f));

        var walkerGo = world.CreateObject("Walker", root.Transform);
        walkerGo.Transform.Position = new Vector3(0, 0, 1);
        walkerGo.Transform.LocalScale = new Vector3(1.3f);
        var walker = walkerGo.AddComponent<DemoMover>();
        // The same x and z as the middle of the island, since DemoMover measures its bound from
        // this point. Moving the ground means moving this too.
        walker.Center = new Vector2(0, 3);
        // 15 - 1.5 = 13.5, which keeps the walker's feet clear of the rim.
        walker.Bound = IslandRadius - 1.5f;
        // The game's caveman, walking on the locomotion blend while the walker moves.
        var rig = Caveworks.Game.CavemanModel.Build(world, walkerGo.Transform, Caveworks.Game.CavemanModel.Player, scale: 0.95f);
        // The model and the clips go in before the blend is started, and DemoWalkerAnimation then
        // gets this same player to drive.
        var animation = walkerGo.AddComponent<AnimationPlayer>();
        animation.Model = rig.Model;
        Caveworks.Game.CharacterClips.SetLocomotion(animation);
        animation.PlayLocomotion(0f);
        walkerGo.AddComponent<DemoWalkerAnimation>().Player = animation;

        var effects = AddEffects(world, root, walkerGo.Transform);
        // Has to be set before DemoEffects.Start runs, which reads the crate's colour once. With
        // no renderer by then, the remembered colour would stay at its default and the first flash
        // would fade the crate to that.
        effects.Flash = bigCrate.GetComponent<MeshRenderer>();

        var follow = camGo.AddComponent<DemoFollowCamera>();
        follow.Target = walkerGo.Transform;
        // Taken from the two starting positions: (0, 16, -13.5) - (0, 0, 1) = (0, 16, -14.5). The
        // follow camera therefore begins exactly where it wants to be and does not drift in the
        // first frames.
        follow.Offset = camGo.Transform.Position - walkerGo.Transform.Position;
        return new Handles(root, walker, camera, sun);
    }

    /// <summary>
    /// Needs the walker already in place. Everything hangs under the effects object except the two
    /// ground marks, which belong to the walker; the caller still has to set Flash.
    /// </summary>
    private static DemoEffects AddEffects(World world, GameObject root, Transform walker)
    {
        var fxGo = world.CreateObject("Effects", root.Transform);
        var fx = fxGo.AddComponent<DemoEffects>();
        fx.Walker = walker;

        // A campfire: a ring of stones, flames and a column of smoke, both looping.
        var fire = new Vector3(-3.9f, 0f, -0.9f);
        var stone = new Material("Fire stone", new Color(0.5f, 0.5f, 0.52f));
        for (int i = 0; i < 7; i++)
        {
            // Seven equal steps of about 51.4 degrees; the index stops at 6, so no stone falls on
            // the first one.
            float a = i * MathF.Tau / 7f;
            Add(world, fxGo, "Fire stone", Mesh.Sphere, stone, fire + new Vector3(MathF.Cos(a) * 0.55f, 0.08f, MathF.Sin(a) * 0.55f), new Vector3(0.32f, 0.22f, 0.3f));
        }
        Decal(world, fxGo, "Fire glow", fire, 2.2f, DecalShape.Disc, new Color(1f, 0.55f, 0.15f, 0.35f));
        var flames = Emitter(world, fxGo, "Flames", fire + new Vector3(0, 0.1f, 0));
        flames.Shape = ParticleShape.Disc;
        flames.ShapeRadius = 0.25f;
        flames.EmissionRate = 55f;
        flames.LifetimeMin = 0.45f; flames.LifetimeMax = 0.8f;
        flames.SpeedMin = 1.6f; flames.SpeedMax = 2.6f;
        flames.SizeMin = 0.55f; flames.SizeMax = 0.85f;
        flames.EndSizeFactor = 0.15f;
        // Negative gravity pulls upwards, so the flames speed up as they rise. The smoke does the
        // same more weakly, while the sparks have a positive value and fall back.
        flames.Gravity = -1.5f;
        flames.StartColor = new Color(1f, 0.9f, 0.45f, 1f);
        // The end colour has zero alpha, so a particle fades out instead of vanishing at full
        // strength.
        flames.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        var sparks = Emitter(world, fxGo, "Sparks", fire + new Vector3(0, 0.3f, 0));
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 30f;
        sparks.EmissionRate = 14f;
        sparks.LifetimeMin = 0.6f; sparks.LifetimeMax = 1.2f;
        sparks.SpeedMin = 2.5f; sparks.SpeedMax = 4.5f;
        sparks.SizeMin = 0.08f; sparks.SizeMax = 0.14f;
        sparks.EndSizeFactor = 0.4f;
        sparks.Gravity = 1.5f;
        sparks.StartColor = new Color(1f, 0.95f, 0.6f);
        sparks.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        var smoke = Emitter(world, fxGo, "Smoke", fire + new Vector3(0, 1.3f, 0));
        smoke.Shape = ParticleShape.Cone;
        smoke.ConeAngle = 12f;
        smoke.EmissionRate = 12f;
        smoke.LifetimeMin = 2.2f; smoke.LifetimeMax = 3.2f;
        smoke.SpeedMin = 0.8f; smoke.SpeedMax = 1.2f;
        smoke.SizeMin = 0.35f; smoke.SizeMax = 0.55f;
        // Puffs begin 0.35 to 0.55 wide and end about 1.6 to 2.5 wide, spreading as they thin out.
        smoke.EndSizeFactor = 4.5f;
        smoke.Gravity = -0.25f;
        smoke.Drag = 0.4f;
        smoke.StartColor = new Color(0.5f, 0.5f, 0.53f, 0.6f);
        smoke.EndColor = new Color(0.85f, 0.86f, 0.9f, 0f);

        // Wood chips fly off the crates in bursts.
        var chips = Emitter(world, fxGo, "Chips", new Vector3(2.6f, 1.2f, 2.2f));
        chips.Cubes = true;
        // Undoes what Emitter switched on: chips come from the Emit call in DemoEffects, not from
        // a steady stream.
        chips.PlayOnEnable = false;
        chips.Shape = ParticleShape.Hemisphere;
        chips.LifetimeMin = 0.9f; chips.LifetimeMax = 1.4f;
        chips.SpeedMin = 3f; chips.SpeedMax = 5.5f;
        chips.SizeMin = 0.16f; chips.SizeMax = 0.28f;
        chips.EndSizeFactor = 0.6f;
        chips.StartColor = new Color(0.95f, 0.72f, 0.42f);
        chips.EndColor = new Color(0.8f, 0.56f, 0.3f, 0.4f);
        fx.Chips = chips;
        fx.TextOrigin = new Vector3(2.7f, 2.2f, 2.2f);
        // Two are enough: bursts come every 2 seconds and take turns, so a text is reused after 4
        // seconds, well past its lifetime of 1.8.
        var texts = new FloatingText[2];
        for (int i = 0; i < texts.Length; i++)
        {
            var go = world.CreateObject("+5", fxGo.Transform);
            texts[i] = go.AddComponent<FloatingText>();
            texts[i].Lifetime = 1.8f;
            texts[i].FadeStart = 0.6f;
            texts[i].RiseSpeed = 1.3f;
            texts[i].FontSize = 46f;
            // Kept inactive until a burst shows it, so no text hangs in the scene at the start.
            go.SetActive(false);
        }
        fx.Texts = texts;

        // The path hint: flowing chevrons from the clearing to a ring that fills.
        var pathGo = world.CreateObject("Path", fxGo.Transform);
        var path = pathGo.AddComponent<SplineRibbon>();
        // The last point stops about 0.85 short of the ring's centre, so the ribbon leads up to
        // the ring and not across it.
        path.Spline.SetPoints(new[] { new Vector3(0.6f, 0, 2.2f), new Vector3(1.6f, 0, 4.0f), new Vector3(1.3f, 0, 5.6f), new Vector3(2.3f, 0, 6.6f) });
        path.Width = 0.85f;
        path.TextureScale = new Vector2(1f / 0.9f, 1f);
        path.TextureName = "Arrows";
        path.Color = new Color(0.6f, 0.92f, 1f);
        // Higher than the sand's top at 0.02, which would otherwise cover the part of the ribbon
        // inside the clearing.
        path.HeightOffset = 0.04f;
        fx.Path = path;
        // Kept on the effects component because its Update animates the fill.
        fx.Progress = Decal(world, fxGo, "Progress ring", new Vector3(2.9f, 0, 7.2f), 1.5f, DecalShape.Ring, new Color(0.35f, 1f, 0.45f, 0.9f), ringWidth: 0.28f);

        // A build zone on the left: a soft square, its outline, and an arrow pointing into it.
        Decal(world, fxGo, "Zone", new Vector3(-5.2f, 0, 6.2f), 2.2f, DecalShape.Square, new Color(1f, 1f, 1f, 0.18f));
        Decal(world, fxGo, "Zone edge", new Vector3(-5.2f, 0, 6.2f), 2.2f, DecalShape.SquareOutline, new Color(1f, 1f, 1f, 0.85f), ringWidth: 0.08f);
        Decal(world, fxGo, "Zone arrow", new Vector3(-5.2f, 0, 4.2f), 1.2f, DecalShape.Arrow, new Color(1f, 0.85f, 0.2f, 0.9f));

        // Under the walker: a selection ring and a soft shadow blob.
        Decal(world, walker.GameObject, "Walker shadow", Vector3.Zero, 1.1f, DecalShape.Disc, new Color(0f, 0f, 0f, 0.18f));
        Decal(world, walker.GameObject, "Walker ring", Vector3.Zero, 1.6f, DecalShape.Ring, new Color(0.3f, 0.85f, 1f, 0.85f), ringWidth: 0.16f);

        // A wisp that circles the walker, leaving a trail.
        var wisp = Add(world, fxGo, "Wisp", Mesh.Sphere, new Material("Wisp", new Color(1f, 0.95f, 0.6f)) { Lit = false }, walker.Position + new Vector3(1.5f, 1.1f, 0), new Vector3(0.18f), castShadows: false);
        var trail = wisp.AddComponent<Trail>();
        // At 2.6 radians per second, 0.45 seconds cover about 1.17 radians of the circle of radius
        // 1.5, a tail some 1.75 long.
        trail.Duration = 0.45f;
        trail.Width = 0.16f;
        trail.Color = new Color(1f, 0.95f, 0.6f, 0.75f);
        trail.MinVertexDistance = 0.06f;
        fx.Wisp = wisp.Transform;
        return fx;
    }

    private static ParticleSystem Emitter(World world, GameObject parent, string name, Vector3 position)
    {
        var go = world.CreateObject(name, parent.Transform);
        // Sets the world position, whereas Add and Decal set the local one; a parent that is moved
        // or scaled would make the two differ.
        go.Transform.Position = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = true;
        // Ample for the fire: the flames, its densest emitter, have about 55 × 0.8 = 44 alive at
        // most. A chip burst adds 24, gone after 1.4 seconds.
        ps.MaxParticles = 400;
        return ps;
    }

    /// <summary>
    /// The position is relative to the parent, which is what lets the walker's marks sit at zero
    /// and travel with it.
    /// </summary>
    private static GroundDecal Decal(World world, GameObject parent, string name, Vector3 localPosition, float size, DecalShape shape, Color color, float ringWidth = 0.15f)
    {
        var go = world.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        var d = go.AddComponent<GroundDecal>();
        d.Size = size;
        d.Shape = shape;
        d.Color = color;
        d.RingWidth = ringWidth;
        return d;
    }

    /// <summary>
    /// Position and scale are relative to the parent. Rotation is left alone, so callers that need
    /// one set it on the returned object.
    /// </summary>
    private static GameObject Add(World world, GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool castShadows = true)
    {
        var go = world.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>().Set(mesh, material);
        r.CastShadows = castShadows;
        return go;
    }

    /// <summary>A fixed pseudo-random number in [0, 1): the layout is the same on every run, whatever the seed.</summary>
    private static float Hash01(int i)
    {
        // The multiplications are meant to overflow and wrap, which spreads neighbouring inputs
        // apart. An input of 0 stays 0 through every step.
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        // Keeps 24 bits, as many as a float holds exactly, so the largest result, 0xFFFFFF /
        // 0x1000000, stays below 1 and is not rounded up to it.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A low-poly tree merged into one mesh: trunk and two layers of leaves.</summary>
    private static Mesh TreeModel()
    {
        var b = new MeshBuilder();
        // The trunk runs from 0 to 1.4, so the mesh's origin is at its foot and a tree placed at y
        // = 0 stands on the ground at any scale.
        b.AddCylinder(new Vector3(0, 0.7f, 0), 0.22f, 1.4f, Bark);
        // The parts overlap so that no gap shows: this cone spans 1.05 to 2.95, starting below the
        // trunk's top, and the next spans 2.25 to 3.75.
        b.AddCone(new Vector3(0, 2.0f, 0), 1.25f, 1.9f, Leaves);
        b.AddCone(new Vector3(0, 3.0f, 0), 0.9f, 1.5f, LeavesLight);
        return b.ToMesh("Tree");
    }

    /// <summary>Soft speckled grass: a few shades of green so the ground reads as ground, not as a flat colour.</summary>
    private static Texture GrassTexture()
    {
        var t = new Texture(64, 64, "Grass");
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Row times width plus column gives each pixel its own input, and the 1000 keeps
                // clear of the trees' inputs, which end at 77. The shade runs from 0.9 to just
                // under 1.04.
                float k = 0.9f + Hash01(y * 64 + x + 1000) * 0.14f;
                var c = Grass * k;
                // Alpha is put back to 1 so that the shade factor affects only the colour.
                t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));
            }
        // Called once, after the last pixel is written, so the finished picture is handed over in
        // one go.
        t.Apply();
        return t;
    }
}
