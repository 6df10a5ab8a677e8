using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.Creatures;

/// <summary>
/// The worker fixture's flat level with the flying tutorial played, a player who can board (both jump states, a
/// model of its own), the flying dinosaur built by its prefab, and a map bound round the centre.
/// </summary>
internal sealed class FlyDinoFixture : IDisposable
{
    public static readonly Vector3 DinoHome = new(0f, 0f, 4f);
    public const float BoundRadius = 20f;

    public WorkerFixture F { get; } = new();
    public Worker Player { get; }
    public Transform PlayerModel { get; private set; } = null!;
    public FlyDino Dino { get; }
    public World World => F.World;
    public HeadlessHost Host => F.Host;

    public FlyDinoFixture(float flyDuration = 3f, bool tutorialDone = true, Vector3? playerAt = null, Action<GameObject>? extra = null)
    {
        GameSetting.Instance.FlyDuration = flyDuration;
        Profile.Instance.UserData.IsTutorial_FlyDinoComplete = tutorialDone;
        var bound = World.CreateObject("MapCenter");
        bound.AddComponent<MapCircleBound>().Radius = BoundRadius;
        Player = F.Worker(playerAt ?? new Vector3(0f, 0f, 1f), player: true, extra: go =>
        {
            var model = World.CreateObject("Model", go.Transform);
            PlayerModel = model.Transform;
            go.GetComponent<Worker>()!.model = model.Transform;
            go.AddComponent<WorkerJumpInFlyDino>();
            go.AddComponent<WorkerJumpOutFlyDino>();
            extra?.Invoke(go);
        });
        Dino = FlyDinoPrefab.Create(World, new LevelFlyingDinosaurPlacement { Position = DinoHome }, null);
        F.Step();
    }

    /// <summary>Starts a ride and steps until the rider is seated and the flight has begun.</summary>
    public void Board()
    {
        Dino.Active(null);
        Assert.True(Host.StepUntil(() => Dino.CurrentState == FlyDinoState.Fly && Player.CurrentState == WorkerStateKey.Idle, 3), "the rider was never seated");
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => F.Dispose();
}
