using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Puts a level's quests into the scene: the runner under the level's root with one step object per entry of the
/// template's tutorial list, in its order, each with its marker at the quest's place (hidden until the quest
/// camera shows it) and its hint goal; and the quest camera, which the base manager keeps.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>The marker's arrow floats this high over the quest's place.</summary>
    public const float MarkerHeight = 2.6f;

    /// <summary>The quest camera outranks the player's camera while it is on.</summary>
    public const int CameraPriority = 15;

    public static Tutorial Build(World world, LevelTemplate template, Level level)
    {
        QuestIcons.Register(world);
        using (world.Batch())
        {
            var camGo = world.CreateObject("TutorialCamera", level.Transform);
            var camera = camGo.AddComponent<VirtualCamera>();
            camera.Priority = CameraPriority;
            camera.FieldOfView = GameplayScene.CameraFieldOfView;
            camGo.SetActive(false);
            var manager = level.GetComponent<BaseManager>();
            if (manager != null) manager.TutorailCamera = camera;

            var root = world.CreateObject("Tutorial", level.Transform);
            var tutorial = root.AddComponent<Tutorial>();
            for (int i = 0; i < template.Tutorial.Count; i++)
            {
                var p = template.Tutorial[i];
                var kind = TutorialStepKinds.Kinds[p.Kind];
                var go = world.CreateObject($"Step{i + 1} {p.Kind}", root.Transform);
                go.Transform.Position = p.Target;
                var step = kind.Create(go, p);
                step.stepIndex = p.StepIndex;
                step.Icon = QuestIcons.Get(p.Icon);
                step.Description = p.Description;
                step.waitingStartDuration = p.Wait;
                step.ViewPoint = BuildMarker(world, go.Transform, p.Target);
                if (p.Hint is { } hint)
                {
                    var h = world.CreateObject("HintPoint", go.Transform);
                    h.Transform.Position = hint;
                    step.fixNavmeshPoint = h.Transform;
                }
            }
            return tutorial;
        }
    }

    // The quest's marker: a bobbing arrow over the place, hidden until the quest camera shows it.
    private static Transform BuildMarker(World world, Transform parent, Vector3 at)
    {
        var marker = world.CreateObject("QuestPoint", parent);
        marker.Transform.Position = at;
        var arrow = world.CreateObject("Arrow", marker.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, MarkerHeight, 0f);
        var renderer = arrow.AddComponent<MeshRenderer>();
        renderer.Set(CombatPrefabs.GoalMarkerMesh, new Material("QuestArrow") { Lit = false });
        renderer.CastShadows = false;
        var bob = arrow.AddComponent<Arrow>();
        bob.bobHeight = 0.4f;
        bob.bobDuration = 0.5f;
        marker.SetActive(false);
        return marker.Transform;
    }
}
