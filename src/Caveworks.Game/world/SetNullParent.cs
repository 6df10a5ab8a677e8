using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Leaves its parent on the first frame, staying where it is while the former parent moves on.</summary>
public sealed class SetNullParent : Behaviour
{
    protected override void Start() => Transform.SetParent(null, true);
}
