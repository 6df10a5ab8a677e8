using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// An AI worker on the wood task looking for an intact tree nobody else has chosen, walking to it and then
/// starting to cut. With no free tree it tries again every frame, standing still.
/// </summary>
public sealed class WorkerFindTree : VellStateBehaviour<WorkerStateKey, Worker>
{
    /// <summary>How close to the tree the walk ends.</summary>
    public float stopDistance = 2f;

    public readonly List<Tree> avariableTrees = new(64);
    public bool findedTree;
    public Tree? nearestTree;

    private Action? arrived;

    public override WorkerStateKey KEY => WorkerStateKey.FindTree;

    protected override void Awake() => arrived = Arrived;

    protected override void OnEnable()
    {
        findedTree = false;
        nearestTree = null;
        if (Owner.Collider != null) Owner.Collider.Enabled = false;
        Owner.Animation.PlayLocomotion();
        Owner.Movement.StopMovingToDestinal();
    }

    protected override void OnDisable()
    {
        if (Owner.Collider != null) Owner.Collider.Enabled = true;
        // Called off before it reached the tree: let another worker have it.
        if (nearestTree != null && Owner.CurrentState != WorkerStateKey.CutTree) nearestTree.WorkerPicked = false;
    }

    protected override void Update()
    {
        if (findedTree) return;
        CollectTrees();
        var tree = Nearest(Transform.Position);
        avariableTrees.Clear();
        if (tree == null) return;
        tree.WorkerPicked = true;
        nearestTree = tree;
        findedTree = true;
        Owner.Movement.MoveToTarget(tree.Transform, stopDistance, arrived);
    }

    private void Arrived()
    {
        if (nearestTree != null && !nearestTree.IsDestroyed) Owner.Attack(nearestTree);
    }

    // Trees of the base at full health that no worker has chosen. Only when there is none, a standing tree that was
    // left half cut: a worker leaves its tree as soon as its stack is full, and such a tree never regrows, so in
    // time the whole wood would stand half cut and the hired workers would wait for ever.
    private void CollectTrees()
    {
        avariableTrees.Clear();
        var manager = BaseManager.Instance;
        if (manager == null) return;
        var trees = manager.Trees;
        Collect(trees, damaged: false);
        if (avariableTrees.Count == 0) Collect(trees, damaged: true);
    }

    private void Collect(Tree[] trees, bool damaged)
    {
        for (int i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            if (tree.IsDestroyed || !tree.GameObject.ActiveInHierarchy || tree.WorkerPicked || tree.IsDead) continue;
            if ((tree.Health < tree.FullHealth) != damaged) continue;
            avariableTrees.Add(tree);
        }
    }

    private Tree? Nearest(Vector3 from)
    {
        Tree? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < avariableTrees.Count; i++)
        {
            float d = Vector3.DistanceSquared(avariableTrees[i].Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = avariableTrees[i];
            }
        }
        return best;
    }
}
