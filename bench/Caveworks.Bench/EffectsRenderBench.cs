/*
 * Measures one rendered world in three stages: a plain scene, then particles, ribbons and decals
 * added, then outlines, texts and moving trails on top. Run keeps the same window and world
 * throughout and hangs the effects under a single parent object. Each stage steps 60 warm-up
 * frames before it is measured. Effects are added and not removed, so the stages must stay in this
 * order for the difference between their medians to mean anything.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;
using EngineColor = Caveworks.Engine.Color;

namespace Caveworks.Bench;

/// <summary>
/// What the effects cost on top of a plain scene at 1280×720: 2,000 soft particles, 10 path ribbons and
/// 20 ground decals, against the same scene without them; then with outlines, floating texts and trails
/// added, to check that no effect allocates per frame. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Caveworks.Bench -- renderfx</c>.
/// </summary>
public sealed class EffectsRenderBench : IBench
{
    private const int Warmup = 60, Frames = 300, Systems = 8, PerSystem = 250, Ribbons = 10, Decals = 20;

    public string Name => "renderfx";

    public void Run(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("renderfx: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        using var window = new WindowHost(1280, 720, "Caveworks effects bench");
        window.Renderer.DrawOverlay = null;
        using var world = new World(1, new Log(new MemoryLogSink()), window.Input);
        // Frames are stepped directly here instead of through the window's Run, so the renderer
        // has to be attached to the world by hand.
        world.Renderer = window.Renderer;

        GameObject fx;
        using (world.Batch())
        {
            var cam = world.CreateObject("Camera");
            cam.Tag = RenderRegistry.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 18, -16);
            cam.Transform.EulerAngles = new Vector3(48, 0, 0);
            cam.AddComponent<Camera>().FarClipPlane = 200;
            var sun = world.CreateObject("Sun");
            sun.Transform.EulerAngles = new Vector3(50, -30, 0);
            sun.AddComponent<Light>().Shadows = false;
            var ground = world.CreateObject("Ground");
            ground.Transform.LocalScale = new Vector3(40, 0.2f, 40);
            ground.Transform.Position = new Vector3(0, -0.1f, 0);
            ground.AddComponent<MeshRenderer>().Set(Mesh.Box, new Material("Ground", new EngineColor(0.45f, 0.65f, 0.3f)));
            fx = world.CreateObject("Effects");
            // Empty and inactive during the plain stage; the second stage switches it on and fills
            // it.
            fx.SetActive(false);
        }
        for (int i = 0; i < Warmup; i++) world.Step(1f / 60f);
        var plain = BenchContext.TimeFrames(Frames, () => world.Step(1f / 60f));

        var systems = new ParticleSystem[Systems];
        using (world.Batch())
        {
            fx.SetActive(true);
            for (int s = 0; s < Systems; s++)
            {
                var go = world.CreateObject("Particles", fx.Transform);
                // Two rows of four, with integer division picking the row. System 5 is column 1 of
                // row 1, at x = (1 - 1.5) * 6 = -3 and z = 0.5 * 7 = 3.5.
                go.Transform.Position = new Vector3((s % 4 - 1.5f) * 6f, 1f, (s / 4 - 0.5f) * 7f);
                var ps = systems[s] = go.AddComponent<ParticleSystem>();
                // Matches the burst emitted later, so the whole burst fits.
                ps.MaxParticles = PerSystem;
                ps.Shape = ParticleShape.Disc;
                ps.ShapeRadius = 2.5f;
                ps.LifetimeMin = ps.LifetimeMax = 1e6f; // they stay: the count is what is measured
                ps.SpeedMin = 0.2f;
                ps.SpeedMax = 1.5f;
                ps.Gravity = 0f;
                ps.Drag = 1f;
                ps.SizeMin = 0.3f;
                ps.SizeMax = 0.6f;
                ps.StartColor = new EngineColor(0.9f, 0.85f, 0.8f, 0.6f);
                // Equal start and end colours keep the particles equally see-through at any age.
                ps.EndColor = ps.StartColor;
            }
            for (int r = 0; r < Ribbons; r++)
            {
                var ribbon = world.CreateObject("Ribbon", fx.Transform).AddComponent<SplineRibbon>();
                // Ten ribbons two units apart, from z = -9 to z = 9.
                float z = -9f + r * 2f;
                ribbon.Spline.SetPoints(new[] { new Vector3(-12, 0, z), new Vector3(-5, 0, z + 0.8f), new Vector3(0, 0, z - 0.6f), new Vector3(6, 0, z + 0.5f), new Vector3(12, 0, z) });
                ribbon.TextureName = "Arrows";
                ribbon.TextureScale = new Vector2(1.2f, 1f);
            }
            var shapes = Enum.GetValues<DecalShape>();
            for (int d = 0; d < Decals; d++)
            {
                var go = world.CreateObject("Decal", fx.Transform);
                // Four rows of five: decal 7 is column 2 of row 1, at x = 0 and z = -2.
                go.Transform.Position = new Vector3((d % 5 - 2f) * 4f, 0f, (d / 5 - 1.5f) * 4f);
                var decal = go.AddComponent<GroundDecal>();
                // The remainder cycles through the shapes, however many the enum has.
                decal.Shape = shapes[d % shapes.Length];
                decal.Size = 2.5f;
                decal.Fill = 0.7f;
            }
        }
        // One burst per system gives 8 * 250 = 2,000 particles. Their lifetime of a million
        // seconds far outlasts the run, so the load stays constant.
        foreach (var ps in systems) ps.Emit(PerSystem);
        for (int i = 0; i < Warmup; i++) world.Step(1f / 60f);
        var withFx = BenchContext.TimeFrames(Frames, () => world.Step(1f / 60f));
        var painter = new double[60];
        // LastMilliseconds holds a single reading, so it is copied after each step. This separate
        // loop keeps the copying out of the frame times above.
        for (int i = 0; i < painter.Length; i++) { world.Step(1f / 60f); painter[i] = window.Renderer.Effects.LastMilliseconds; }
        double bytes = BenchContext.BytesPerCall(Frames, () => world.Step(1f / 60f));
        // Read before more effects are added, so it belongs to the second stage.
        int drawn = window.Renderer.Effects.LastParticleCount;


        // Then the rest of the effects, to see that none of them allocates: outlined boxes, floating texts, moving trails.
        var movers = new Transform[5];
        using (world.Batch())
        {
            for (int i = 0; i < movers.Length; i++)
            {
                var box = world.CreateObject("Outlined", fx.Transform);
                box.Transform.Position = new Vector3(-8f + i * 4f, 0.5f, 4f);
                box.AddComponent<MeshRenderer>().Set(Mesh.Box, new Material("Box", new EngineColor(0.8f, 0.6f, 0.4f)));
                box.AddComponent<OutlineHighlight>();
                var text = world.CreateObject("Text", fx.Transform).AddComponent<FloatingText>();
                // A huge lifetime and no rise keep the text in place for every measured frame.
                text.Lifetime = 1e6f;
                text.RiseSpeed = 0f;
                text.Show("+" + (i + 1) * 5, new Vector3(-8f + i * 4f, 2f, 4f), EngineColor.Yellow);
                movers[i] = world.CreateObject("Mover", fx.Transform).Transform;
                movers[i].GameObject.AddComponent<Trail>();
            }
        }
        int step = 0;
        // Moves each trail's owner round a circle of radius 1 before stepping, so the trails have
        // motion to follow. At 0.1 radians a frame, one turn takes about 63 frames.
        void MovingFrame()
        {
            step++;
            for (int i = 0; i < movers.Length; i++)
                movers[i].Position = new Vector3(-8f + i * 4f + MathF.Cos(step * 0.1f), 1f, MathF.Sin(step * 0.1f));
            world.Step(1f / 60f);
        }
        for (int i = 0; i < Warmup; i++) MovingFrame();
        var everything = BenchContext.TimeFrames(Frames, MovingFrame);
        double allBytes = BenchContext.BytesPerCall(Frames, MovingFrame);

        double plainMs = BenchContext.Median(plain), fxMs = BenchContext.Median(withFx);
        // The cost of the effects is the difference between two medians: 5 ms with them and 3.5 ms
        // without gives 1.5. Noise can push a small difference below zero. The dot in the name
        // makes Metric print it without the bench's own prefix.
        context.Metric("render.fx_ms", fxMs - plainMs, "ms");
        context.Metric("render.fx_frame_ms", fxMs, "ms");
        context.Metric("render.fx_painter_cpu_ms", BenchContext.Median(painter), "ms");
        context.Metric("render.fx_plain_frame_ms", plainMs, "ms");
        context.Metric("render.fx_particles", drawn, "particles");
        context.Metric("render.fx_bytes_per_frame", bytes, "B");
        context.Metric("render.fx_all_frame_ms", BenchContext.Median(everything), "ms");
        // Covers the second stage's effects as well as the later ones, since they are all still
        // active.
        context.Metric("render.fx_all_bytes_per_frame", allBytes, "B");
    }
}
