/*
 * Builds a small jointed character in a headless world, with an AnimationPlayer on its root, and
 * makes simple clips for it. Clips address joints by name path from the model object, such as
 * "hips/torso", so the object names made here must match the paths in the clips and tests.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Animation;

/// <summary>A tiny character: model → hips → torso → (armL → foreArmL → handL), head.</summary>
internal sealed class CharacterFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public AnimationPlayer Player { get; }
    public Transform Hips { get; }
    public Transform Torso { get; }
    public Transform Arm { get; }
    public Transform ForeArm { get; }
    public Transform Hand { get; }

    public CharacterFixture(float frameDelta = 1f / 60f)
    {
        // Each host step advances by this many seconds, so tests can count time in frames.
        Host = new HeadlessHost(frameDelta: frameDelta);
        Host.World.ThrowOnHookException = true;
        var w = Host.World;
        Root = w.CreateObject("caveman");
        var model = w.CreateObject("model", Root.Transform).Transform;
        Hips = w.CreateObject("hips", model).Transform;
        Hips.LocalPosition = new Vector3(0, 1, 0);
        Torso = w.CreateObject("torso", Hips).Transform;
        Torso.LocalPosition = new Vector3(0, 0.5f, 0);
        Arm = w.CreateObject("armL", Torso).Transform;
        Arm.LocalPosition = new Vector3(-0.3f, 0.3f, 0);
        ForeArm = w.CreateObject("foreArmL", Arm).Transform;
        // Forearm and hand each hang 0.3 straight down, giving the arm a reach of 0.6 that the IK
        // test relies on.
        ForeArm.LocalPosition = new Vector3(0, -0.3f, 0);
        Hand = w.CreateObject("handL", ForeArm).Transform;
        Hand.LocalPosition = new Vector3(0, -0.3f, 0);
        w.CreateObject("head", Torso);
        Player = Root.AddComponent<AnimationPlayer>();
        // The player sits on the root, one level above the model, so it must be told where joint
        // paths start.
        Player.Model = model;
    }

    /// <summary>A clip that turns the torso from 0 to <paramref name="yawAtEnd"/> degrees about Y.</summary>
    public static AnimationClip Turn(string name, float yawAtEnd, float length = 1f, bool loop = false) =>
        new AnimationClip(name, length, loop)
            .Rotation("hips/torso", 0f, new Vector3(0, 0, 0))
            .Rotation("hips/torso", length, new Vector3(0, yawAtEnd, 0));

    /// <summary>A clip that holds the hips at a height.</summary>
    public static AnimationClip Height(string name, float y, float length = 1f) =>
        new AnimationClip(name, length, loop: true)
            .Position("hips", 0f, new Vector3(0, y, 0))
            .Position("hips", length, new Vector3(0, y, 0));

    /// <summary>
    /// In degrees and relative to the hips, so it compares directly with the yaw given to Turn.
    /// </summary>
    public float TorsoYaw => Mathx.ToEuler(Torso.LocalRotation).Y;

    public void Dispose() => Host.Dispose();
}
