using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Shows or hides the objects that draw an object's outline (items the tutorial points at).</summary>
public sealed class Outline : Behaviour
{
    public List<GameObject> outlineRenderens = new();

    public void SetActive(bool on)
    {
        for (int i = 0; i < outlineRenderens.Count; i++)
        {
            var go = outlineRenderens[i];
            if (go != null && !go.IsDestroyed) go.SetActive(on);
        }
    }
}
