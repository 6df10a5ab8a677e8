using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Content;

public class MainBuildingLookTests
{
    // Distance up from origin to the first triangle of the mesh, or null when nothing is above.
    private static float? FirstHitUp(Mesh mesh, Vector3 offset, Vector3 origin)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        float? best = null;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]] + offset;
            var b = v[idx[i + 1]] + offset;
            var c = v[idx[i + 2]] + offset;
            // Where the vertical line through origin meets the triangle, by barycentric weights in the ground plane.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue;
            float wa = ((b.Z - c.Z) * (origin.X - c.X) + (c.X - b.X) * (origin.Z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (origin.X - c.X) + (a.X - c.X) * (origin.Z - c.Z)) / d;
            float wc = 1f - wa - wb;
            if (wa < 0f || wb < 0f || wc < 0f) continue;
            float y = wa * a.Y + wb * b.Y + wc * c.Y;
            if (y <= origin.Y) continue;
            float up = y - origin.Y;
            if (best == null || up < best) best = up;
        }
        return best;
    }

    private const float Waist = 1.2f;

    [Fact]
    public void FinishedHouse_LeavesRoomAboveTheRidersSpot_ForTheWholeCaveman()
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        CavemanRig rig;
        using (host.World.Batch()) rig = CavemanModel.Build(host.World, null, CavemanModel.Player);
        host.Step();
        // The standing figure's box, hair to feet.
        Bounds? body = null;
        foreach (var r in rig.Model.GetComponentsInChildren<MeshRenderer>())
            body = body is { } b ? b.Encapsulate(r.Bounds) : r.Bounds;
        float height = body!.Value.Max.Y;
        // Shoulders and arms across, belly to back frame front to back.
        var reach = new Vector3(body.Value.Extents.X, 0f, body.Value.Extents.Z) * 0.8f;
        Assert.True(height > 2f, $"the caveman is {height} tall");

        var seat = BuildingModels.PlayerDrivePoint;
        foreach (var (mesh, stage) in new[] { (BuildingModels.Stage3, 3), (BuildingModels.Stage4, 4) })
        {
            for (int i = 0; i <= 8; i++)
            {
                // The spot itself and a ring around it as wide as his shoulders.
                var around = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(i * MathF.PI / 4f), 0f, MathF.Sin(i * MathF.PI / 4f)) * reach;
                // From his waist up: the seat's back may stand beside his legs, nothing may cut his chest or head.
                var from = seat + around + new Vector3(0f, Waist, 0f);
                float? up = FirstHitUp(mesh, BuildingModels.StageOrigin(stage), from);
                Assert.True(up == null || up >= height - Waist, $"stage {stage} is {up:0.##} above {from}, inside his {height:0.##}");
            }
        }
    }
}
