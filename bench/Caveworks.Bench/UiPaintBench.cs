using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;
using Raylib_cs;

namespace Caveworks.Bench;

/// <summary>
/// A gameplay-like HUD (labels, buttons, a joystick being dragged, bars, a radial cooldown, a dimmed popup)
/// laid out, hit-tested and painted in a real window: CPU time and managed bytes per frame, plus a
/// screenshot written to the temp folder. Needs a display (xvfb-run under CI).
/// </summary>
public sealed class UiPaintBench : IBench
{
    public string Name => "ui-paint";

    public void Run(BenchContext context)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "ui-paint");
        try
        {
            // Both using variables are disposed when the try block exits, before the finally
            // closes the window, so the painter is released while the graphics context still
            // exists.
            using var host = new HeadlessHost();
            using var painter = new UiPainter();
            var hud = UiDemoHud.Build(host.World);
            var background = Raylib.LoadTextureFromImage(Raylib.GenImageGradientLinear(1280, 720, 0, new Raylib_cs.Color(70, 120, 60, 255), new Raylib_cs.Color(150, 190, 110, 255)));

            // The pointer goes down once and is never released, so every later move counts as a
            // drag.
            host.Input.PointerDown(new Vector2(220, 200));
            int frame = 0;
            void Frame()
            {
                frame++;
                // Circles the press point at radius 70, 0.05 radians per frame: frame 1 is near
                // (289.9, 203.5), and a full turn takes about 126 frames.
                host.Input.MovePointer(new Vector2(220 + 70 * MathF.Cos(frame * 0.05f), 200 + 70 * MathF.Sin(frame * 0.05f)));
                hud.Tick(frame);
                Raylib.BeginDrawing();
                Raylib.DrawTexture(background, 0, 0, Raylib_cs.Color.White);
                host.World.Step(1f / 60f);
                painter.Draw(host.World);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
            }

            for (int i = 0; i < 120; i++) Frame();   // warm fonts, layouts and lists
            var times = BenchContext.TimeFrames(300, Frame);
            double bytes = BenchContext.BytesPerCall(300, Frame);
            context.Metric("frame.median", BenchContext.Median(times), "ms");
            context.Metric("alloc.per_frame", bytes, "B");
            context.Metric("graphics", host.World.UI.DrawList.Count, "count");

            // Paint-only cost: the same draw list again, without stepping the world.
            var paint = BenchContext.TimeFrames(300, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                painter.Draw(host.World);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
            });
            context.Metric("paint.median", BenchContext.Median(paint), "ms");
            // Baseline with the same clear, flush and buffer swap but no painter; compare it with
            // paint.median to see the painter's share.
            var empty = BenchContext.TimeFrames(300, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
            });
            context.Metric("empty.median", BenchContext.Median(empty), "ms");
            // CPU side of the painter alone: tessellation and batching, without the GPU flush.
            var sw = new System.Diagnostics.Stopwatch();
            var cpu = new double[300];
            for (int i = 0; i < cpu.Length; i++)
            {
                Raylib.BeginDrawing();
                sw.Restart();
                painter.Draw(host.World);
                sw.Stop();
                // EndDrawing flushes the batch after the stopwatch has stopped, which keeps that
                // work out of the sample.
                Raylib.EndDrawing();
                cpu[i] = sw.Elapsed.TotalMilliseconds;
            }
            context.Metric("paint.cpu.median", BenchContext.Median(cpu), "ms");

            var shot = Path.Combine(Path.GetTempPath(), "caveworks-ui-paint.png");
            Raylib.BeginDrawing();
            Raylib.DrawTexture(background, 0, 0, Raylib_cs.Color.White);
            host.World.Step(1f / 60f);
            painter.Draw(host.World);
            // Raylib queues draws, so they must be flushed before the screen is read back, and
            // read before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
            Raylib.EndDrawing();
            Console.WriteLine("screenshot " + shot + (painter.UsesTrueTypeFont ? "" : " (built-in font)"));
            Raylib.UnloadTexture(background);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
