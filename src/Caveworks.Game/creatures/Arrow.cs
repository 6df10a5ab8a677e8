using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The marker floating over the current target: tinted "on" when the attack can start, "off" otherwise, and gently bobbing.</summary>
public sealed class Arrow : Behaviour
{
    /// <summary>The marker's own material; taken from the first renderer below when left empty.</summary>
    public Material? mMaterial;

    /// <summary>Height of the bob in units; 0 keeps the marker still.</summary>
    public float bobHeight = 0.25f;

    /// <summary>Seconds for one way of the bob.</summary>
    public float bobDuration = 0.45f;

    private Vector3 restPosition;
    private bool restKnown;

    protected override void Awake()
    {
        if (mMaterial != null) return;
        var r = GetComponentInChildren<MeshRenderer>(true);
        if (r != null) mMaterial = r.Material;
    }

    public void SetColor(bool on)
    {
        if (mMaterial == null) return;
        var setting = GameSetting.Instance;
        mMaterial.SetColor(Material.BaseColorProperty, on ? setting.arrowOnColor : setting.arrowOffColor);
    }

    protected override void OnEnable()
    {
        if (!restKnown)
        {
            restPosition = Transform.LocalPosition;
            restKnown = true;
        }
        Transform.LocalPosition = restPosition;
        if (bobHeight <= 0f || bobDuration <= 0f) return;
        Transform.LocalMoveTo(restPosition + new Vector3(0f, bobHeight, 0f), bobDuration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        Transform.KillTweens();
        Transform.LocalPosition = restPosition;
    }
}
