/*
 * Keyframe animations for the caveman figure, each a set of tracks aimed at the part paths that
 * CavemanModel.Build creates. The public properties read one shared Set, whose construction runs
 * every Build method and then lists the results in All. Idle, Walk and Run go together into the
 * locomotion blend, while each work clip raises one named event at the same constant time that
 * keys its strike. Angles are degrees relative to the parent part: negative X swings a hanging
 * limb forward, positive X leans the torso forward, and Z spreads a limb outward when negative on
 * the left and positive on the right. Position keys hold the full local position, not an offset.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The caveman's clips (player and AI workers share them), keyed on the part paths of <see cref="CavemanModel"/>.
/// Built once and shared by every player of every world. Work clips carry the marks the work states listen for,
/// placed on the frame the tool lands: "TreeAttack" (chop), "MineHitEvent" (mine), "TakeMeatEvent" (butcher)
/// and "ThrowDone" (the spear leaves the hand).
/// </summary>
public static class CharacterClips
{
    /// <summary>
    /// These names are matched as text by whoever listens for the marks, so a changed value has to
    /// reach the listeners too. Each is raised once per clip, by the Event call that ends its
    /// builder.
    /// </summary>
    public const string TreeAttack = "TreeAttack";
    public const string MineHitEvent = "MineHitEvent";
    public const string TakeMeatEvent = "TakeMeatEvent";
    public const string ThrowDone = "ThrowDone";

    /// <summary>When the tool lands in each work clip, in seconds from its start.</summary>
    public const float ChopHitTime = 0.42f;
    /// <summary>
    /// Each hit time sets both the strike keys and the event, so changing one moves them together.
    /// The neighbouring arm keys are fixed numbers, though: to keep the keys in time order, chop
    /// must stay between 0.24 and 0.6, mine between 0.3 and 0.7, butchering between 0.2 and 0.8,
    /// and the throw between 0.3 and 0.62.
    /// </summary>
    public const float MineHitTime = 0.5f;
    public const float TakeMeatHitTime = 0.38f;
    public const float ThrowReleaseTime = 0.48f;

    /// <summary>
    /// Short aliases that keep the key tables readable. The paths must match the names and nesting
    /// given to the parts in CavemanModel.Build, or a track has no part to turn.
    /// </summary>
    private const string H = CavemanModel.Hips, T = CavemanModel.Torso, Hd = CavemanModel.Head;
    private const string AL = CavemanModel.ArmL, AR = CavemanModel.ArmR, LL = CavemanModel.LegL, LR = CavemanModel.LegR;

    private static Set? set;

    /// <summary>
    /// The lambda builds the whole Set, so asking for a single clip brings all eleven into being,
    /// not just that one.
    /// </summary>
    private static Set Clips => SharedContent.Get(ref set, static () => new Set());

    /// <summary>
    /// These hand out the shared instances. Adding a key or event to one after it is built would
    /// change it for every figure that plays it.
    /// </summary>
    public static AnimationClip Idle => Clips.Idle;
    public static AnimationClip Walk => Clips.Walk;
    public static AnimationClip Run => Clips.Run;
    public static AnimationClip Chop => Clips.Chop;
    public static AnimationClip Mine => Clips.Mine;
    public static AnimationClip TakeMeat => Clips.TakeMeat;
    public static AnimationClip Throw => Clips.Throw;
    public static AnimationClip Death => Clips.Death;
    public static AnimationClip Jump => Clips.Jump;
    /// <summary>Gliding on opened wings (the opening scene).</summary>
    public static AnimationClip Fly => Clips.Fly;
    /// <summary>Seated astride the flying dinosaur.</summary>
    public static AnimationClip Ride => Clips.Ride;

    /// <summary>Every clip with the normalised time of its most telling pose (for looking at them side by side).</summary>
    public static IReadOnlyList<(AnimationClip Clip, float PoseAt)> All => Clips.All;

    /// <summary>Gives <paramref name="player"/> the idle, walk and run blend.</summary>
    public static LocomotionState SetLocomotion(AnimationPlayer player) => player.SetLocomotion(Idle, Walk, Run);

    /// <summary>
    /// Groups the clips so that one reference covers them all and they come into being together.
    /// </summary>
    private sealed class Set
    {
        /// <summary>
        /// Field initialisers run before the constructor body, which is what lets the constructor
        /// read the finished clips and their lengths.
        /// </summary>
        public readonly AnimationClip Idle = BuildIdle(), Walk = BuildWalk(), Run = BuildRun(), Chop = BuildChop(), Mine = BuildMine(),
            TakeMeat = BuildTakeMeat(), Throw = BuildThrow(), Death = BuildDeath(), Jump = BuildJump(), Fly = BuildFly(), Ride = BuildRide();

        public readonly IReadOnlyList<(AnimationClip, float)> All;

        /// <summary>
        /// The second value is a fraction of the clip's length, not seconds. Chop gives 0.42 / 0.9
        /// - 0.2, about 0.267, which is 0.24 s: the top of the wind-up rather than the hit.
        /// TakeMeat gives 0.38 / 0.8 = 0.475, exactly the cut, and Death uses 1 because its last
        /// pose is the one it holds.
        /// </summary>
        public Set() => All = new (AnimationClip, float)[]
        {
            (Idle, 0.5f), (Walk, 0.25f), (Run, 0.25f), (Chop, ChopHitTime / Chop.Length - 0.2f), (Mine, 0.25f), (TakeMeat, TakeMeatHitTime / TakeMeat.Length),
            (Throw, 0.3f), (Death, 1f), (Jump, 0.4f), (Fly, 0.5f), (Ride, 0.5f),
        };
    }

    /// <summary>
    /// Adds the offset to the rest position because a position key replaces the part's local
    /// position; a bare offset would sink the hips to the ground. HipsAt(-0.18f), for example,
    /// gives a height of 0.83 - 0.18 = 0.65. Positive dz moves forward.
    /// </summary>
    private static Vector3 HipsAt(float dy, float dz = 0f) => CavemanModel.HipsRest + new Vector3(0, dy, dz);

    private static AnimationClip BuildIdle()
    {
        const float L = 2f;
        var c = new AnimationClip("Idle", L, loop: true);
        // k is the depth of the breath: 0 at both ends and 1 halfway. Equal first and last keys
        // let the loop close without a jump.
        foreach (var (t, k) in new[] { (0f, 0f), (L * 0.5f, 1f), (L, 0f) })
        {
            c.Position(H, t, HipsAt(-0.015f * k), KeyInterpolation.Smooth);
            // The torso leans between 2 and 4 degrees while the hips sink by 0.015, so the figure
            // breathes without its feet leaving their place noticeably.
            c.Rotation(T, t, new Vector3(2f + 2f * k, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(Hd, t, new Vector3(-3f * k, 4f * k, 0), KeyInterpolation.Smooth);
            c.Rotation(AL, t, new Vector3(-4f * k, 0, -6f - 2f * k), KeyInterpolation.Smooth);
            c.Rotation(AR, t, new Vector3(-4f * k, 0, 6f + 2f * k), KeyInterpolation.Smooth);
        }
        // The legs stand still, so one key each is enough. They are keyed all the same, which
        // gives Idle the same seven tracks as Walk and Run, the clips it is blended with.
        c.Rotation(LL, 0f, Vector3.Zero).Rotation(LR, 0f, Vector3.Zero);
        return c;
    }

    /// <summary>A stride cycle: legs swing by <paramref name="leg"/> degrees, arms against them, hips dip at each footfall.</summary>
    private static AnimationClip Stride(string name, float length, float leg, float arm, float bob, float lean, float twist)
    {
        var c = new AnimationClip(name, length, loop: true);
        // Five keys make four equal quarters; the fifth repeats the first so the loop closes. For
        // the 0.9 s walk they fall at 0, 0.225, 0.45, 0.675 and 0.9.
        for (int i = 0; i <= 4; i++)
        {
            float t = length * i / 4f;
            // 0: left foot forward, 2: right foot forward; 1 and 3: passing, body at its highest.
            float s = i switch { 0 => 1f, 2 => -1f, 4 => 1f, _ => 0f };
            // With s = 1 the left leg gets a negative angle and so goes forward, while the right
            // goes back by the same amount. At s = 0 both hang straight.
            c.Rotation(LL, t, new Vector3(-leg * s, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(LR, t, new Vector3(leg * s, 0, 0), KeyInterpolation.Smooth);
            // The signs are opposite to the leg on the same side, so the left arm goes back as the
            // left leg goes forward. The constant 8 degrees on Z holds the arms clear of the body.
            c.Rotation(AL, t, new Vector3(arm * s, 0, -8f), KeyInterpolation.Smooth);
            c.Rotation(AR, t, new Vector3(-arm * s, 0, 8f), KeyInterpolation.Smooth);
            // The bob is split around the rest height: the walk's 0.05 puts the hips at 0.855 when
            // passing and 0.805 at a footfall.
            c.Position(H, t, HipsAt(s == 0f ? bob * 0.5f : -bob * 0.5f), KeyInterpolation.Smooth);
            c.Rotation(T, t, new Vector3(lean, twist * s, 0), KeyInterpolation.Smooth);
            // The head is a child of the torso, so it turns back part of the way to keep the face
            // steadier. In the run, a lean of 14 leaves 7 degrees on the head, and a twist of 10
            // leaves 4.
            c.Rotation(Hd, t, new Vector3(-lean * 0.5f, -twist * s * 0.6f, 0), KeyInterpolation.Smooth);
        }
        return c;
    }

    /// <summary>
    /// Each cycle holds two steps, so a foot lands every 0.45 s here and every 0.3 s in the run.
    /// </summary>
    private static AnimationClip BuildWalk() => Stride("Walk", 0.9f, leg: 30f, arm: 26f, bob: 0.05f, lean: 4f, twist: 6f);

    private static AnimationClip BuildRun() => Stride("Run", 0.6f, leg: 50f, arm: 55f, bob: 0.1f, lean: 14f, twist: 10f);

    /// <summary>
    /// The arm drops from -165 to -75 degrees in the 0.18 s before the hit, then follows through to
    /// -65 by 0.6 s. Each track ends on its starting value, so repeated chops join up although the
    /// clip is not made to loop.
    /// </summary>
    private static AnimationClip BuildChop()
    {
        const float L = 0.9f, hit = ChopHitTime;
        var c = new AnimationClip("Chop", L);
        // Wind up over the right shoulder, a hard diagonal swing into the trunk, then back to rest.
        c.Rotation(AR, 0f, new Vector3(-10, 0, 8)).Rotation(AR, 0.24f, new Vector3(-165, 0, 30), KeyInterpolation.Smooth)
            .Rotation(AR, hit, new Vector3(-75, -10, 5)).Rotation(AR, 0.6f, new Vector3(-65, -10, 0)).Rotation(AR, L, new Vector3(-10, 0, 8), KeyInterpolation.Smooth);
        c.Rotation(AL, 0f, new Vector3(0, 0, -8)).Rotation(AL, 0.24f, new Vector3(-40, 0, -20)).Rotation(AL, hit, new Vector3(-20, 0, -15)).Rotation(AL, L, new Vector3(0, 0, -8));
        // The turn to 25 draws the right shoulder back with the axe, and the swing to -15 brings
        // it through, adding the body's weight to the arm's motion.
        c.Rotation(T, 0f, new Vector3(2, 0, 0)).Rotation(T, 0.24f, new Vector3(-8, 25, 0), KeyInterpolation.Smooth)
            .Rotation(T, hit, new Vector3(18, -15, 0)).Rotation(T, L, new Vector3(2, 0, 0), KeyInterpolation.Smooth);
        c.Position(H, 0f, HipsAt(0)).Position(H, hit, HipsAt(-0.06f)).Position(H, L, HipsAt(0));
        c.Rotation(LL, 0f, Vector3.Zero).Rotation(LL, hit, new Vector3(-15, 0, 0)).Rotation(LL, L, Vector3.Zero);
        c.Rotation(LR, 0f, Vector3.Zero).Rotation(LR, hit, new Vector3(12, 0, 0)).Rotation(LR, L, Vector3.Zero);
        return c.Event(TreeAttack, hit);
    }

    /// <summary>
    /// Both arms rise and fall together, unlike the chop, and meet at -45 degrees on the hit. The
    /// torso goes from -12 to 30 over the same 0.2 s, and the short hold near 0.7 s lets the blow
    /// settle before recovery.
    /// </summary>
    private static AnimationClip BuildMine()
    {
        const float L = 1f, hit = MineHitTime;
        var c = new AnimationClip("Mine", L);
        // The pick goes high overhead and comes down in front of the feet.
        c.Rotation(AR, 0f, new Vector3(-20, 0, 5)).Rotation(AR, 0.3f, new Vector3(-170, 0, 10), KeyInterpolation.Smooth)
            .Rotation(AR, hit, new Vector3(-45, 0, 0)).Rotation(AR, 0.7f, new Vector3(-40, 0, 0)).Rotation(AR, L, new Vector3(-20, 0, 5), KeyInterpolation.Smooth);
        c.Rotation(AL, 0f, new Vector3(-20, 0, -5)).Rotation(AL, 0.3f, new Vector3(-150, 0, -10), KeyInterpolation.Smooth)
            .Rotation(AL, hit, new Vector3(-45, 0, 0)).Rotation(AL, L, new Vector3(-20, 0, -5), KeyInterpolation.Smooth);
        c.Rotation(T, 0f, new Vector3(4, 0, 0)).Rotation(T, 0.3f, new Vector3(-12, 0, 0), KeyInterpolation.Smooth)
            .Rotation(T, hit, new Vector3(30, 0, 0)).Rotation(T, 0.7f, new Vector3(25, 0, 0)).Rotation(T, L, new Vector3(4, 0, 0), KeyInterpolation.Smooth);
        // The hips drop by 0.1 and shift back by 0.05 at the hit, which offsets the upper body's
        // forward bend.
        c.Position(H, 0f, HipsAt(0)).Position(H, hit, HipsAt(-0.1f, -0.05f)).Position(H, L, HipsAt(0));
        c.Rotation(LL, 0f, new Vector3(-10, 0, 0)).Rotation(LL, hit, new Vector3(-25, 0, 0)).Rotation(LL, L, new Vector3(-10, 0, 0));
        c.Rotation(LR, 0f, new Vector3(10, 0, 0)).Rotation(LR, hit, new Vector3(15, 0, 0)).Rotation(LR, L, new Vector3(10, 0, 0));
        return c.Event(MineHitEvent, hit);
    }

    /// <summary>
    /// The crouch is held from first key to last, with the hips at 0.65, so repeated cuts do not
    /// make him stand up in between.
    /// </summary>
    private static AnimationClip BuildTakeMeat()
    {
        const float L = 0.8f, hit = TakeMeatHitTime;
        var c = new AnimationClip("TakeMeat", L);
        // Crouched over the carcass, quick downward cuts with the right hand, the left holding.
        c.Position(H, 0f, HipsAt(-0.18f)).Position(H, L, HipsAt(-0.18f));
        c.Rotation(T, 0f, new Vector3(35, 0, 0)).Rotation(T, hit, new Vector3(42, -8, 0)).Rotation(T, L, new Vector3(35, 0, 0));
        c.Rotation(Hd, 0f, new Vector3(-15, 0, 0)).Rotation(Hd, L, new Vector3(-15, 0, 0));
        // The torso's lean swings the arms back with it, so they reach further forward than they look keyed.
        c.Rotation(AR, 0f, new Vector3(-110, 0, 10)).Rotation(AR, 0.2f, new Vector3(-165, 0, 15), KeyInterpolation.Smooth)
            .Rotation(AR, hit, new Vector3(-95, 0, 0)).Rotation(AR, L, new Vector3(-110, 0, 10), KeyInterpolation.Smooth);
        // This angle adds to the torso's lean: -85 with 35 leaves the arm about 50 degrees forward
        // of the hips, and about 43 at the cut, where the lean is 42. Changing the lean therefore
        // moves both hands.
        c.Rotation(AL, 0f, new Vector3(-85, 0, -10)).Rotation(AL, L, new Vector3(-85, 0, -10));
        c.Rotation(LL, 0f, new Vector3(-45, 0, -5)).Rotation(LL, L, new Vector3(-45, 0, -5));
        c.Rotation(LR, 0f, new Vector3(20, 0, 5)).Rotation(LR, L, new Vector3(20, 0, 5));
        return c.Event(TakeMeatEvent, hit);
    }

    /// <summary>
    /// The release is keyed mid-swing: the arm passes -85 degrees at 0.48 s and carries on to -40
    /// by 0.62 s, so the hand is still moving when ThrowDone is raised.
    /// </summary>
    private static AnimationClip BuildThrow()
    {
        const float L = 0.9f, hit = ThrowReleaseTime;
        var c = new AnimationClip("Throw", L);
        // Draw the spear back above the shoulder, step in, whip it forward.
        c.Rotation(AR, 0f, new Vector3(-20, 0, 10)).Rotation(AR, 0.3f, new Vector3(-160, 0, 25), KeyInterpolation.Smooth)
            .Rotation(AR, hit, new Vector3(-85, 0, 5)).Rotation(AR, 0.62f, new Vector3(-40, 0, 0)).Rotation(AR, L, new Vector3(-20, 0, 10), KeyInterpolation.Smooth);
        c.Rotation(AL, 0f, new Vector3(0, 0, -10)).Rotation(AL, 0.3f, new Vector3(-80, 0, -10)).Rotation(AL, hit, new Vector3(-10, 0, -25)).Rotation(AL, L, new Vector3(0, 0, -10));
        c.Rotation(T, 0f, new Vector3(2, 0, 0)).Rotation(T, 0.3f, new Vector3(-10, 30, 0), KeyInterpolation.Smooth)
            .Rotation(T, hit, new Vector3(15, -20, 0)).Rotation(T, L, new Vector3(2, 0, 0), KeyInterpolation.Smooth);
        c.Rotation(LL, 0f, Vector3.Zero).Rotation(LL, 0.3f, new Vector3(-25, 0, 0)).Rotation(LL, hit, new Vector3(-30, 0, 0)).Rotation(LL, L, Vector3.Zero);
        c.Rotation(LR, 0f, Vector3.Zero).Rotation(LR, 0.3f, new Vector3(10, 0, 0)).Rotation(LR, hit, new Vector3(25, 0, 0)).Rotation(LR, L, Vector3.Zero);
        // The hips move 0.1 forward by the release while the left leg reaches ahead and the right
        // trails. This is only a shift within the figure and is undone by the end of the clip.
        c.Position(H, 0f, HipsAt(0)).Position(H, hit, HipsAt(-0.05f, 0.1f)).Position(H, L, HipsAt(0));
        return c.Event(ThrowDone, hit);
    }

    /// <summary>
    /// Unlike the work clips, this one does not return to its starting pose and carries no event.
    /// </summary>
    private static AnimationClip BuildDeath()
    {
        const float L = 1.2f;
        var c = new AnimationClip("Death", L);
        // Knees give, then he falls on his back and stays there, arms flung out.
        c.Position(H, 0f, HipsAt(0)).Position(H, 0.35f, HipsAt(-0.3f)).Position(H, 0.8f, new Vector3(0, 0.22f, -0.4f), KeyInterpolation.Smooth).Position(H, L, new Vector3(0, 0.2f, -0.45f));
        // Turning the hips to -90 lays the whole body back, since torso, head and limbs hang below
        // them. The carried stack's holder sits under the model instead, so this fall does not
        // tilt it. The last hip positions are written out in full, because 0.2 is a height above
        // the ground rather than a dip from rest.
        c.Rotation(H, 0f, Vector3.Zero).Rotation(H, 0.35f, new Vector3(-10, 0, 0)).Rotation(H, 0.8f, new Vector3(-88, 0, 0), KeyInterpolation.Smooth).Rotation(H, L, new Vector3(-90, 0, 0));
        c.Rotation(T, 0f, Vector3.Zero).Rotation(T, 0.35f, new Vector3(15, 0, 0)).Rotation(T, L, new Vector3(-5, 0, 0));
        c.Rotation(Hd, 0f, Vector3.Zero).Rotation(Hd, L, new Vector3(-10, 25, 0));
        c.Rotation(AL, 0f, Vector3.Zero).Rotation(AL, 0.8f, new Vector3(-40, 0, -60)).Rotation(AL, L, new Vector3(-30, 0, -75));
        c.Rotation(AR, 0f, Vector3.Zero).Rotation(AR, 0.8f, new Vector3(-40, 0, 60)).Rotation(AR, L, new Vector3(-20, 0, 80));
        c.Rotation(LL, 0f, Vector3.Zero).Rotation(LL, 0.35f, new Vector3(-40, 0, 0)).Rotation(LL, L, new Vector3(-15, 0, -10));
        c.Rotation(LR, 0f, Vector3.Zero).Rotation(LR, 0.35f, new Vector3(-30, 0, 0)).Rotation(LR, L, new Vector3(-5, 0, 12));
        return c;
    }

    /// <summary>
    /// The hips rise only 0.1 above rest, so the clip gives the pose of a jump but no real height
    /// or distance.
    /// </summary>
    private static AnimationClip BuildJump()
    {
        const float L = 0.9f;
        var c = new AnimationClip("Jump", L);
        // Crouch, spring with the arms thrown up, tuck in the air, land soft.
        c.Position(H, 0f, HipsAt(0)).Position(H, 0.15f, HipsAt(-0.2f)).Position(H, 0.35f, HipsAt(0.1f)).Position(H, 0.7f, HipsAt(0.05f)).Position(H, 0.8f, HipsAt(-0.15f)).Position(H, L, HipsAt(0));
        c.Rotation(T, 0f, Vector3.Zero).Rotation(T, 0.15f, new Vector3(25, 0, 0)).Rotation(T, 0.35f, new Vector3(-8, 0, 0)).Rotation(T, 0.8f, new Vector3(15, 0, 0)).Rotation(T, L, Vector3.Zero);
        // side mirrors only the outward Z angle; the forward swing is the same for both arms.
        foreach (var (arm, side) in new[] { (AL, -1f), (AR, 1f) })
            c.Rotation(arm, 0f, new Vector3(0, 0, 8 * side)).Rotation(arm, 0.15f, new Vector3(20, 0, 15 * side)).Rotation(arm, 0.35f, new Vector3(-150, 0, 25 * side))
                .Rotation(arm, 0.7f, new Vector3(-60, 0, 40 * side)).Rotation(arm, L, new Vector3(0, 0, 8 * side));
        // lead scales the tuck so the legs do not move as one: the left reaches -55 degrees and
        // the right -33.
        foreach (var (leg, lead) in new[] { (LL, 1f), (LR, 0.6f) })
            c.Rotation(leg, 0f, Vector3.Zero).Rotation(leg, 0.15f, new Vector3(-20, 0, 0)).Rotation(leg, 0.45f, new Vector3(-55 * lead, 0, 0))
                .Rotation(leg, 0.8f, new Vector3(-20, 0, 0)).Rotation(leg, L, Vector3.Zero);
        return c;
    }

    /// <summary>
    /// Only the body is keyed here. Build leaves the wings at scale 0, so they have to be opened
    /// separately for the glide to show them.
    /// </summary>
    private static AnimationClip BuildFly()
    {
        const float L = 1.2f;
        var c = new AnimationClip("Fly", L, loop: true);
        foreach (var (t, k) in new[] { (0f, 0f), (L * 0.5f, 1f), (L, 0f) })
        {
            // Arms out along the wings, legs trailing, the body leaning into the glide.
            c.Position(H, t, HipsAt(0.04f * k), KeyInterpolation.Smooth);
            // The same value at each key holds a steady pitch of the whole figure. With the
            // torso's 10 to 14 on top, the upper body leans 30 to 34 degrees, and the head's -25
            // brings the face back to nearly level.
            c.Rotation(H, t, new Vector3(20, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(T, t, new Vector3(10 + 4 * k, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(Hd, t, new Vector3(-25, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(AL, t, new Vector3(0, 0, -80 - 12 * k), KeyInterpolation.Smooth);
            c.Rotation(AR, t, new Vector3(0, 0, 80 + 12 * k), KeyInterpolation.Smooth);
            // The legs move against each other: the left goes from 25 to 35 while the right goes
            // from 35 to 25.
            c.Rotation(LL, t, new Vector3(25 + 10 * k, 0, -5), KeyInterpolation.Smooth);
            c.Rotation(LR, t, new Vector3(35 - 10 * k, 0, 5), KeyInterpolation.Smooth);
        }
        return c;
    }

    /// <summary>
    /// The hips stay between 0.48 and 0.51 above the model's origin, before the model's scale, so
    /// whatever seats the rider must place that origin below the saddle point. The head's -20
    /// cancels the torso's lean to keep him looking ahead.
    /// </summary>
    private static AnimationClip BuildRide()
    {
        const float L = 1.5f;
        var c = new AnimationClip("Ride", L, loop: true);
        foreach (var (t, k) in new[] { (0f, 0f), (L * 0.5f, 1f), (L, 0f) })
        {
            // Astride: legs spread forward round the neck, leaning in and gripping, the spear hand free.
            c.Position(H, t, HipsAt(-0.35f + 0.03f * k), KeyInterpolation.Smooth);
            c.Rotation(T, t, new Vector3(20 + 3 * k, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(Hd, t, new Vector3(-20, 6 * k, 0), KeyInterpolation.Smooth);
            c.Rotation(AL, t, new Vector3(-55, 0, -15), KeyInterpolation.Smooth);
            // Just the right arm moves, from -55 to -65 degrees and back; the left keeps its grip
            // at a fixed angle.
            c.Rotation(AR, t, new Vector3(-55 - 10 * k, 0, 15), KeyInterpolation.Smooth);
            c.Rotation(LL, t, new Vector3(-75, 0, -30), KeyInterpolation.Smooth);
            c.Rotation(LR, t, new Vector3(-75, 0, 30), KeyInterpolation.Smooth);
        }
        return c;
    }
}
