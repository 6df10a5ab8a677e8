/*
 * Measures what it costs to step 200 animated characters in a headless world. Run builds four
 * clips in code, gives each character a ten-part transform tree and a player, then drives them
 * through the local Frame function, which starts or ends chops before stepping the host. The frame
 * and hit counters run on through settling, timing and allocation counting, so the three phases
 * form one continuous animation.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>200 ten-part characters on the locomotion blend, a third of them cross-fading to an action clip with a mark.</summary>
public sealed class AnimationBench : IBench
{
    public string Name => "animation";

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        string[] parts = { "hips", "hips/torso", "hips/torso/head", "hips/torso/armL", "hips/torso/armL/foreArmL", "hips/torso/armR", "hips/torso/armR/foreArmR", "hips/legL", "hips/legR", "hips/torso/armR/foreArmR/axe" };
        AnimationClip Cycle(string name, float length, float swing, bool loop)
        {
            var c = new AnimationClip(name, length, loop);
            foreach (var p in parts)
            {
                c.Rotation(p, 0f, new Vector3(-swing, 0, 0), KeyInterpolation.Smooth);
                c.Rotation(p, length / 2, new Vector3(swing, 0, 0), KeyInterpolation.Smooth);
                c.Rotation(p, length, new Vector3(-swing, 0, 0));
            }
            c.Position("hips", 0f, new Vector3(0, 1, 0)).Position("hips", length / 2, new Vector3(0, 1.05f, 0)).Position("hips", length, new Vector3(0, 1, 0));
            return c;
        }
        var idle = Cycle("idle", 2f, 2f, true);
        var walk = Cycle("walk", 1f, 20f, true);
        var run = Cycle("run", 0.6f, 35f, true);
        var chop = Cycle("chop", 0.8f, 60f, false).Event("TreeAttack", 0.4f);

        var players = new List<AnimationPlayer>();
        int hits = 0;
        for (int i = 0; i < 200; i++)
        {
            var root = w.CreateObject("worker" + i);
            foreach (var p in parts)
            {
                // Parents come before their children in parts, so Find meets a node that already
                // exists. "hips/torso" splits into parent path "hips" and name "torso"; "hips" has
                // no slash and hangs from the root.
                int slash = p.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.Find(p[..slash])!;
                w.CreateObject(p[(slash + 1)..], parent);
            }
            var player = root.AddComponent<AnimationPlayer>();
            player.SetLocomotion(idle, walk, run);
            player.PlayLocomotion(0f);
            player.LocomotionValue = (i % 10) / 9f;
            player.OnEvent += _ => hits++;
            players.Add(player);
        }

        int frame = 0;
        void Frame()
        {
            frame++;
            // Frame 4 starts at index 1 and visits players 1, 31, up to 181, seven in all. A
            // visited player is looked at again three frames later.
            for (int i = frame % 3; i < players.Count; i += 30)
            {
                var p = players[i];
                if (p.CurrentState is LocomotionState) p.CrossFade(chop, 0.2f, restart: true);
                else if (p.IsAtEnd) p.PlayLocomotion(0.2f);
            }
            host.Step();
        }
        for (int i = 0; i < 240; i++) Frame();
        var times = BenchContext.TimeFrames(600, Frame);
        context.Metric("frame_ms_median", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", BenchContext.BytesPerCall(600, Frame), "B");
        // Includes marks from all 1,440 frames: 240 settling, 600 timed and 600 counted for
        // allocation.
        context.Metric("events", hits, "count");
    }
}
