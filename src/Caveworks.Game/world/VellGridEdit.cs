using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Level-building aid: lays its children out on a grid of <see cref="col"/> × <see cref="row"/> per floor,
/// <see cref="height"/> floors, centred on this object. Children beyond the grid are left where they are.
/// </summary>
public sealed class VellGridEdit : Behaviour
{
    public float spacingX = 0.5f;
    public float spacingZ = 0.5f;
    public float spacingY = 1f;
    public int row = 5;
    public int col = 5;
    public int height = 3;
    public Vector3 childEuler = Vector3.Zero;
    public float scaleChild = 1f;

    /// <summary>Places the first row × col × height children on their grid cells.</summary>
    public void Sort()
    {
        int cells = Math.Max(0, row) * Math.Max(0, col) * Math.Max(0, height);
        int n = Math.Min(Transform.ChildCount, cells);
        var rotation = Mathx.Euler(childEuler);
        for (int i = 0; i < n; i++)
        {
            var (x, y, z) = GetCoord(i);
            var child = Transform.GetChild(i);
            child.LocalPosition = new Vector3(
                x * spacingX - spacingX * (col - 1) / 2f,
                y * spacingY,
                spacingZ * (row - 1) / 2f - z * spacingZ);
            child.LocalRotation = rotation;
            child.LocalScale = new Vector3(scaleChild);
        }
    }

    /// <summary>The grid cell of child <paramref name="index"/>: column x, floor y, row z.</summary>
    public (int X, int Y, int Z) GetCoord(int index)
    {
        int perFloor = row * col;
        if (perFloor <= 0) throw new InvalidOperationException($"{Name}: a grid of {row} rows and {col} columns has no cells.");
        int y = index / perFloor, r = index % perFloor;
        return (r % col, y, r / col);
    }

    /// <summary>Hides the look (first child) of every child.</summary>
    public void HideRender() => SetLooks(false);

    public void ShowRender() => SetLooks(true);

    private void SetLooks(bool on)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.ChildCount > 0) child.GetChild(0).GameObject.SetActive(on);
        }
    }

    /// <summary>Names the children "1", "2", … in order.</summary>
    public void ReNameChild()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.Name = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
