using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Draws running arrows along the walkable path from the player to a goal: the path's corners become a
/// spline, a ribbon lays the arrow texture along it and its texture offset scrolls. When no path is found
/// the last arrows stay and keep running.
/// </summary>
public sealed class NavmeshHintPath : Behaviour
{
    /// <summary>Texture repeats per second that the arrows run.</summary>
    public float arrowSpeed = 5f;

    /// <summary>The agent whose path is shown (the player's).</summary>
    public NavAgent? agent;

    /// <summary>Lays the arrow strip along <see cref="computer"/>.</summary>
    public SplineRibbon? pathGenerator;

    /// <summary>The spline carrying the path: the ribbon's own.</summary>
    public Spline? computer;

    public bool isShow;

    /// <summary>Texture repeats per unit of path length.</summary>
    public float scaleUV = 1f;

    /// <summary>Marker placed at the goal.</summary>
    public Transform? target;

    public List<Vector3>? path;

    /// <summary>The spline's points, one per path corner; only the first <see cref="SplinePointCount"/> are in use.</summary>
    public Vector3[] splinePoints = Array.Empty<Vector3>();

    public int SplinePointCount { get; private set; }

    /// <summary>Length of the path last drawn.</summary>
    public float PathLength { get; private set; }

    protected override void Awake()
    {
        // The ribbon draws only its own spline.
        if (pathGenerator != null) computer = pathGenerator.Spline;
    }

    protected override void Start()
    {
        path ??= new List<Vector3>(32);
        // A hint asked for before the first frame stays up.
        if (!isShow) Hide();
    }

    /// <summary>Shows the way to <paramref name="goal"/>, on the ground below it.</summary>
    public void Show(Transform goal)
    {
        ArgumentNullException.ThrowIfNull(goal);
        Show(goal.Position);
    }

    public void Show(Vector3 goal)
    {
        isShow = true;
        if (target != null) target.Position = new Vector3(goal.X, 0f, goal.Z);
        pathGenerator?.GameObject.SetActive(true);
    }

    public void Hide()
    {
        isShow = false;
        pathGenerator?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!isShow || target == null || !target.Exists || agent == null || pathGenerator == null) return;
        path ??= new List<Vector3>(32);
        if (agent.CalculatePath(target.Position, path) && path.Count > 0) SetPath(path);
        var offset = pathGenerator.TextureOffset;
        // The ribbon's along-path coordinate grows towards the goal; lowering the offset runs the arrows that way.
        // Kept within one repeat so the value never loses precision on a long show.
        float x = (offset.X - arrowSpeed * Time.DeltaTime) % 1f;
        pathGenerator.TextureOffset = new Vector2(x, offset.Y);
    }

    private void SetPath(List<Vector3> corners)
    {
        int n = corners.Count;
        if (SameAsDrawn(corners)) return; // an unchanged path keeps its spline and ribbon as built
        if (splinePoints.Length < n) splinePoints = new Vector3[Math.Max(n, splinePoints.Length * 2)];
        for (int i = 0; i < n; i++) splinePoints[i] = corners[i];
        SplinePointCount = n;
        var spline = computer ?? pathGenerator!.Spline;
        spline.SetPoints(new ReadOnlySpan<Vector3>(splinePoints, 0, n));
        PathLength = spline.Length;
        // The ribbon measures its texture coordinate along the path in units already, so repeats per unit is
        // the scale itself: the arrows keep their size on a path of any length.
        pathGenerator!.TextureScale = new Vector2(scaleUV, 1f);
    }

    private bool SameAsDrawn(List<Vector3> corners)
    {
        if (corners.Count != SplinePointCount) return false;
        for (int i = 0; i < corners.Count; i++)
            if (corners[i] != splinePoints[i]) return false;
        return true;
    }
}
