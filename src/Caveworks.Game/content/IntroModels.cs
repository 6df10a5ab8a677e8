using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The opening scene's models: a dugout boat with a small sail, a flying dinosaur with flapping wings, the
/// strap-on wings the caveman opens, and the sea.
/// </summary>
public static class IntroModels
{
    public const string DinoWingL = "wingL";
    public const string DinoWingR = "wingR";

    private static Mesh? boat, dinoBody, dinoWing, wings;
    private static AnimationClip? flap;

    /// <summary>A dugout 4 long along +Z, the deck at about y 0.45.</summary>
    public static Mesh BoatMesh => SharedContent.Get(ref boat, BuildBoat);

    /// <summary>The caveman's wings, spread along x, hanging from a point between the shoulders.</summary>
    public static Mesh WingsMesh() => SharedContent.Get(ref wings, BuildWings);

    /// <summary>The flying dinosaur's slow flap (a loop over the two wing parts).</summary>
    public static AnimationClip Flap => SharedContent.Get(ref flap, static () => new AnimationClip("DinoFlap", 0.8f, loop: true)
        .Rotation(DinoWingL, 0f, new Vector3(0, 0, -25)).Rotation(DinoWingL, 0.4f, new Vector3(0, 0, 30)).Rotation(DinoWingL, 0.8f, new Vector3(0, 0, -25))
        .Rotation(DinoWingR, 0f, new Vector3(0, 0, 25)).Rotation(DinoWingR, 0.4f, new Vector3(0, 0, -30)).Rotation(DinoWingR, 0.8f, new Vector3(0, 0, 25)));

    /// <summary>The flying dinosaur: body and two wing parts under <paramref name="parent"/>, facing +Z.</summary>
    public static Transform BuildFlyingDino(World world, Transform parent)
    {
        var model = ModelKit.Pivot(world, parent, "model", Vector3.Zero);
        ModelKit.Part(world, model, "body", Vector3.Zero, SharedContent.Get(ref dinoBody, BuildDinoBody));
        var wingMesh = SharedContent.Get(ref dinoWing, BuildDinoWing);
        ModelKit.Part(world, model, DinoWingR, new Vector3(0.35f, 0.25f, 0.1f), wingMesh);
        var left = ModelKit.Part(world, model, DinoWingL, new Vector3(-0.35f, 0.25f, 0.1f), wingMesh);
        left.LocalScale = new Vector3(-1, 1, 1);
        return model;
    }

    private static Mesh BuildBoat()
    {
        var b = new MeshBuilder();
        // Hull: a long rounded log, hollowed by a darker deck, with pointed ends.
        b.Blob(new Vector3(0, 0.25f, 0), new Vector3(1.5f, 0.7f, 4.0f), Palette.BoatHull);
        b.Blob(new Vector3(0, 0.46f, 0), new Vector3(1.15f, 0.12f, 3.3f), Palette.FurSpots);
        b.Box(new Vector3(0, 0.48f, 0.9f), new Vector3(1.2f, 0.08f, 0.25f), Vector3.Zero, Palette.BoatRim);
        b.Box(new Vector3(0, 0.48f, -0.9f), new Vector3(1.2f, 0.08f, 0.25f), Vector3.Zero, Palette.BoatRim);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.55f, 2.0f), Mathx.Euler(70, 0, 0), new Vector3(0.3f, 0.5f, 0.3f), Palette.BoatRim);
        // Mast and a square sail set behind the rower.
        b.Rod(new Vector3(0, 0.4f, -0.8f), new Vector3(0, 3.0f, -0.8f), 0.06f, Palette.Handle);
        b.Box(new Vector3(0, 2.0f, -0.85f), new Vector3(1.7f, 1.5f, 0.04f), new Vector3(0, 0, 0), Palette.Sail);
        b.Box(new Vector3(0, 2.0f, -0.83f), new Vector3(1.7f, 0.22f, 0.05f), Vector3.Zero, Palette.Berry);
        b.Rod(new Vector3(-0.9f, 2.78f, -0.85f), new Vector3(0.9f, 2.78f, -0.85f), 0.04f, Palette.Handle);
        // An oar resting across the hull.
        b.Rod(new Vector3(-1.4f, 0.5f, 0.4f), new Vector3(1.2f, 0.55f, 0.2f), 0.04f, Palette.Handle);
        b.Box(new Vector3(-1.5f, 0.48f, 0.41f), new Vector3(0.4f, 0.04f, 0.22f), Vector3.Zero, Palette.BoatRim);
        return b.ToMesh("Boat");
    }

    private static Mesh BuildDinoBody()
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.7f, 1.6f), Palette.DinoSkin);
        b.Blob(new Vector3(0, 0.05f, 0.1f), new Vector3(0.6f, 0.45f, 1.2f), Palette.DinoBelly);
        // Long neck and head with a beak and a crest pointing back.
        b.Limb(new Vector3(0, 0.35f, 0.7f), new Vector3(0, 0.65f, 1.2f), 0.16f, Palette.DinoSkin);
        b.Blob(new Vector3(0, 0.75f, 1.35f), new Vector3(0.42f, 0.36f, 0.55f), Palette.DinoSkin);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.7f, 1.9f), Mathx.Euler(95, 0, 0), new Vector3(0.22f, 0.75f, 0.16f), Palette.DinoBelly);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.95f, 0.95f), Mathx.Euler(-60, 0, 0), new Vector3(0.1f, 0.7f, 0.3f), Palette.Berry);
        b.AddSphere(new Vector3(0.16f, 0.82f, 1.45f), 0.06f, Palette.Eye);
        b.AddSphere(new Vector3(-0.16f, 0.82f, 1.45f), 0.06f, Palette.Eye);
        // Tail and tucked legs.
        b.Limb(new Vector3(0, 0.2f, -0.7f), new Vector3(0, 0.3f, -1.6f), 0.1f, Palette.DinoSkin);
        b.AddPrimitive(MeshKind.Box, new Vector3(0, 0.3f, -1.7f), Mathx.Euler(0, 45, 0), new Vector3(0.3f, 0.05f, 0.3f), Palette.Berry);
        b.Limb(new Vector3(0.2f, -0.1f, -0.2f), new Vector3(0.22f, -0.3f, -0.6f), 0.07f, Palette.DinoSkin);
        b.Limb(new Vector3(-0.2f, -0.1f, -0.2f), new Vector3(-0.22f, -0.3f, -0.6f), 0.07f, Palette.DinoSkin);
        return b.ToMesh("Flying dino body");
    }

    /// <summary>A right wing from the shoulder out along +x: a membrane of two panels and a bony leading edge.</summary>
    private static Mesh BuildDinoWing()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(1.1f, 0, 0), new Vector3(2.2f, 0.06f, 1.1f), new Vector3(0, -8, 0), Palette.Wing);
        b.Box(new Vector3(2.6f, 0, -0.15f), new Vector3(1.3f, 0.05f, 0.75f), new Vector3(0, -20, 0), Palette.Wing);
        b.Limb(new Vector3(0, 0.03f, 0.45f), new Vector3(3.2f, 0.03f, 0.05f), 0.07f, Palette.DinoSkin);
        return b.ToMesh("Flying dino wing");
    }

    private static Mesh BuildWings()
    {
        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            // Three rows of long feathers fanning out and up from the back.
            for (int i = 0; i < 4; i++)
            {
                float x = side * (0.35f + i * 0.32f);
                float y = 0.1f + i * 0.08f;
                b.Box(new Vector3(x, y, -0.05f), new Vector3(0.5f, 0.06f, 0.34f + (3 - i) * 0.06f), new Vector3(0, 0, side * (12 + i * 4)), i % 2 == 0 ? Palette.Feather : Palette.Sail);
            }
            b.Limb(new Vector3(side * 0.1f, 0.12f, 0.05f), new Vector3(side * 1.4f, 0.42f, 0.05f), 0.05f, Palette.Handle);
        }
        b.Box(new Vector3(0, 0, 0), new Vector3(0.3f, 0.3f, 0.1f), Vector3.Zero, Palette.Strap);
        return b.ToMesh("Wings");
    }
}
