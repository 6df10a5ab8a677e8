/*
 * Builds the dinosaur's animations as keyframes in code, addressing the parts by the path
 * constants of DinosaurModel. Reading any clip property creates the whole set once through
 * SharedContent, and later reads return the same clip objects. Walk and run come from one
 * parametrised stride, while the other clips are keyed by hand. Rotations are in degrees, where a
 * positive x turn tips a part's front down and a negative one lifts it. Body positions are full
 * local positions, not offsets, so they must include the rest height.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The hunted dinosaur's clips, keyed on the part paths of <see cref="DinosaurModel"/>: idle, walk, run, the bite
/// (its "Hit" mark on the frame the jaws close) and the fall onto its side that leaves it lying as a carcass.
/// Built once and shared by every dinosaur of every world.
/// </summary>
public static class DinosaurClips
{
    /// <summary>
    /// Name of the event BuildBite places at BiteHitTime; code that listens for the bite must match
    /// this text.
    /// </summary>
    public const string Hit = "Hit";

    /// <summary>When the jaws snap shut in the bite, in seconds from its start.</summary>
    public const float BiteHitTime = 0.5f;

    /// <summary>
    /// Short aliases that keep the key tables readable. They are full paths from the living body's
    /// root, so renaming a part in DinosaurModel.Build without its constant leaves these tracks
    /// without a target.
    /// </summary>
    private const string B = DinosaurModel.Body, N = DinosaurModel.Neck, H = DinosaurModel.Head, J = DinosaurModel.Jaw;
    private const string T = DinosaurModel.Tail, TT = DinosaurModel.TailTip, LL = DinosaurModel.LegL, LR = DinosaurModel.LegR;

    private static Set? set;

    private static Set Clips => SharedContent.Get(ref set, static () => new Set());

    public static AnimationClip Idle => Clips.Idle;
    public static AnimationClip Walk => Clips.Walk;
    public static AnimationClip Run => Clips.Run;
    public static AnimationClip Bite => Clips.Bite;
    public static AnimationClip Die => Clips.Die;
    /// <summary>A flinch; the dinosaur carries it but no state plays it.</summary>
    public static AnimationClip Hurt => Clips.Hurt;

    private sealed class Set
    {
        public readonly AnimationClip Idle = BuildIdle(), Walk = BuildWalk(), Run = BuildRun(), Bite = BuildBite(), Die = BuildDie(), Hurt = BuildHurt();
    }

    /// <summary>
    /// Adds the offset to the rest position: BodyAt(0.03f) gives (0, 1.03, 0). A bare offset would
    /// drop the body to the ground.
    /// </summary>
    private static Vector3 BodyAt(float dy, float dz = 0f) => DinosaurModel.BodyRest + new Vector3(0, dy, dz);

    private static AnimationClip BuildIdle()
    {
        const float L = 2.4f;
        var c = new AnimationClip("DinoIdle", L, loop: true);
        // k runs 0, 1, 0, so the first and last keys are equal and the loop closes without a jump.
        foreach (var (t, k) in new[] { (0f, 0f), (L * 0.5f, 1f), (L, 0f) })
        {
            c.Position(B, t, BodyAt(0.03f * k), KeyInterpolation.Smooth);
            c.Rotation(B, t, new Vector3(-2f * k, 0, 0), KeyInterpolation.Smooth);
            // 6k - 3 sways the neck from -3 to 3 degrees, centred on straight ahead; the tail's
            // two lines do the same with 5 and 7. The head's pitch of -4k cancels the neck's 4k.
            c.Rotation(N, t, new Vector3(4f * k, 6f * k - 3f, 0), KeyInterpolation.Smooth);
            c.Rotation(H, t, new Vector3(-4f * k, -4f * k, 0), KeyInterpolation.Smooth);
            c.Rotation(J, t, new Vector3(4f * k, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(T, t, new Vector3(0, 10f * k - 5f, 0), KeyInterpolation.Smooth);
            c.Rotation(TT, t, new Vector3(0, 14f * k - 7f, 0), KeyInterpolation.Smooth);
        }
        // One zero key holds the legs straight relative to the body; as its children they still
        // follow its small rise and pitch.
        c.Rotation(LL, 0f, Vector3.Zero).Rotation(LR, 0f, Vector3.Zero);
        return c;
    }

    /// <summary>A stride: legs swing by <paramref name="leg"/> degrees, the body dips at each footfall and rolls, the tail swings against the step.</summary>
    private static AnimationClip Stride(string name, float length, float leg, float bob, float lean, float tail)
    {
        var c = new AnimationClip(name, length, loop: true);
        for (int i = 0; i <= 4; i++)
        {
            float t = length * i / 4f;
            // Quarter steps give s = 1, 0, -1, 0, 1. At 1 the left leg is forward and the right
            // one back, at -1 they are swapped, and at 0 they pass each other. The fifth key
            // repeats the first to close the loop.
            float s = i switch { 0 => 1f, 2 => -1f, 4 => 1f, _ => 0f };
            c.Rotation(LL, t, new Vector3(-leg * s, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(LR, t, new Vector3(leg * s, 0, 0), KeyInterpolation.Smooth);
            // The body is low when the legs are spread and high when they pass: a bob of 0.06
            // gives heights 0.97 and 1.03. Comparing s with 0 is exact because s only takes the
            // literals above.
            c.Position(B, t, BodyAt(s == 0f ? bob * 0.5f : -bob * 0.5f), KeyInterpolation.Smooth);
            c.Rotation(B, t, new Vector3(lean, 0, 3f * s), KeyInterpolation.Smooth);
            // Takes back 60 percent of the body's lean so the head stays up: at a run, 12 - 7.2
            // leaves 4.8 degrees.
            c.Rotation(N, t, new Vector3(-lean * 0.6f, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(H, t, new Vector3(s == 0f ? 4f : -2f, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(T, t, new Vector3(-lean * 0.5f, tail * s, 0), KeyInterpolation.Smooth);
            c.Rotation(TT, t, new Vector3(0, tail * 1.3f * s, 0), KeyInterpolation.Smooth);
        }
        return c;
    }

    /// <summary>
    /// One loop holds two footfalls, so feet land every 0.5 s here and every 0.275 s in the run.
    /// </summary>
    private static AnimationClip BuildWalk() => Stride("DinoWalk", 1.0f, leg: 26f, bob: 0.06f, lean: 3f, tail: 8f);

    private static AnimationClip BuildRun() => Stride("DinoRun", 0.55f, leg: 42f, bob: 0.12f, lean: 12f, tail: 12f);

    private static AnimationClip BuildBite()
    {
        // The key times below stay in ascending order only while hit lies between 0.36 and 0.7:
        // the jaw has keys at 0.3 and hit - 0.06, the neck one at 0.7.
        const float L = 0.9f, hit = BiteHitTime;
        var c = new AnimationClip("DinoBite", L);
        // Rear back with the jaws opening, lunge down and forward, snap shut, recover.
        c.Position(B, 0f, BodyAt(0)).Position(B, 0.3f, BodyAt(0.05f, -0.1f), KeyInterpolation.Smooth)
            .Position(B, hit, BodyAt(-0.08f, 0.2f)).Position(B, L, BodyAt(0), KeyInterpolation.Smooth);
        c.Rotation(B, 0f, Vector3.Zero).Rotation(B, 0.3f, new Vector3(-10, 0, 0), KeyInterpolation.Smooth)
            .Rotation(B, hit, new Vector3(12, 0, 0)).Rotation(B, L, Vector3.Zero, KeyInterpolation.Smooth);
        c.Rotation(N, 0f, Vector3.Zero).Rotation(N, 0.3f, new Vector3(-20, 0, 0), KeyInterpolation.Smooth)
            .Rotation(N, hit, new Vector3(25, 0, 0)).Rotation(N, 0.7f, new Vector3(15, 0, 0)).Rotation(N, L, Vector3.Zero, KeyInterpolation.Smooth);
        c.Rotation(H, 0f, Vector3.Zero).Rotation(H, 0.3f, new Vector3(-15, 0, 0)).Rotation(H, hit, new Vector3(10, 0, 0)).Rotation(H, L, Vector3.Zero);
        // The jaw hangs open at 45 degrees until 0.44 s and closes fully in the last 0.06 s, which
        // makes the snap.
        c.Rotation(J, 0f, Vector3.Zero).Rotation(J, 0.3f, new Vector3(40, 0, 0), KeyInterpolation.Smooth)
            .Rotation(J, hit - 0.06f, new Vector3(45, 0, 0)).Rotation(J, hit, Vector3.Zero).Rotation(J, L, Vector3.Zero);
        c.Rotation(T, 0f, Vector3.Zero).Rotation(T, 0.3f, new Vector3(10, 0, 0)).Rotation(T, hit, new Vector3(-12, 0, 0)).Rotation(T, L, Vector3.Zero);
        c.Rotation(LL, 0f, Vector3.Zero).Rotation(LL, hit, new Vector3(-18, 0, 0)).Rotation(LL, L, Vector3.Zero);
        c.Rotation(LR, 0f, Vector3.Zero).Rotation(LR, hit, new Vector3(14, 0, 0)).Rotation(LR, L, Vector3.Zero);
        // The event uses the same time as the jaw's closing key, so both move together if
        // BiteHitTime changes.
        return c.Event(Hit, hit);
    }

    private static AnimationClip BuildDie()
    {
        const float L = 1.3f;
        var c = new AnimationClip("DinoDie", L);
        // A stagger, then it keels over onto its right side and stays down, legs out, tail flat.
        c.Position(B, 0f, BodyAt(0)).Position(B, 0.35f, BodyAt(-0.1f)).Position(B, 0.9f, new Vector3(0.1f, 0.48f, 0), KeyInterpolation.Smooth).Position(B, L, new Vector3(0.1f, 0.45f, 0));
        // Rolling -90 degrees about z turns the right flank down. The body sinks to y 0.45
        // meanwhile, about half its 0.95 width, so the flank rests on the ground instead of
        // hanging at standing height.
        c.Rotation(B, 0f, Vector3.Zero).Rotation(B, 0.35f, new Vector3(8, 0, -10)).Rotation(B, 0.9f, new Vector3(0, 0, -86), KeyInterpolation.Smooth).Rotation(B, L, new Vector3(0, 0, -90));
        c.Rotation(N, 0f, Vector3.Zero).Rotation(N, 0.35f, new Vector3(-25, 0, 0)).Rotation(N, L, new Vector3(-35, 0, 0));
        c.Rotation(H, 0f, Vector3.Zero).Rotation(H, 0.35f, new Vector3(-20, 0, 0)).Rotation(H, L, new Vector3(20, 0, 0));
        c.Rotation(J, 0f, Vector3.Zero).Rotation(J, 0.35f, new Vector3(35, 0, 0)).Rotation(J, L, new Vector3(20, 0, 0));
        c.Rotation(T, 0f, Vector3.Zero).Rotation(T, L, new Vector3(0, 0, 0));
        c.Rotation(LL, 0f, Vector3.Zero).Rotation(LL, 0.9f, new Vector3(-30, 0, 0)).Rotation(LL, L, new Vector3(-25, 0, 0));
        c.Rotation(LR, 0f, Vector3.Zero).Rotation(LR, 0.9f, new Vector3(20, 0, 0)).Rotation(LR, L, new Vector3(15, 0, 0));
        return c;
    }

    private static AnimationClip BuildHurt()
    {
        const float L = 0.4f;
        var c = new AnimationClip("DinoHurt", L);
        // The jolt peaks at 0.12 s and fades by 0.4 s. Only body and neck are keyed; the head
        // follows as the neck's child.
        c.Rotation(B, 0f, Vector3.Zero).Rotation(B, 0.12f, new Vector3(-8, 0, 4)).Rotation(B, L, Vector3.Zero);
        c.Rotation(N, 0f, Vector3.Zero).Rotation(N, 0.12f, new Vector3(-18, 10, 0)).Rotation(N, L, Vector3.Zero);
        return c;
    }
}
