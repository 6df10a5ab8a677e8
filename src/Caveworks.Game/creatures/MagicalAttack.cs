using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The magic ally's strike, one scripted routine per call: rise spinning while the light dims, cast, rain meteors
/// while the camera shows the dinosaurs, kill every dinosaur of the base at once, then come down while the light
/// returns to the scene's normal intensity. With the defaults it lasts 12.5 s and the dinosaurs die at 7.5 s.
/// </summary>
public sealed class MagicalAttack : VellStateBehaviour<MagicalState, Magical>
{
    /// <summary>Raised at the end of every strike (in the current world).</summary>
    public static event Action? OnEnd
    {
        add => World.CurrentState<ClassEvents>().end += value;
        remove => World.CurrentState<ClassEvents>().end -= value;
    }

    // Per-world home of the class-wide event.
    private sealed class ClassEvents { public Action? end; }

    /// <summary>The main light's intensity at the height of the strike.</summary>
    public float dimIntensity = 0.3f;
    /// <summary>Pause at the top before the spell.</summary>
    public float hoverSeconds = 0.5f;
    /// <summary>How long the spell plays before the meteors fall.</summary>
    public float castSeconds = 2f;
    /// <summary>How long the meteors fall before the dinosaurs die.</summary>
    public float showerSeconds = 2f;
    /// <summary>How long the camera stays on the fallen dinosaurs.</summary>
    public float aftermathSeconds = 2f;
    /// <summary>The blow each dinosaur takes: more than any dinosaur has.</summary>
    public int damage = 100;

    /// <summary>Camera shot of the dinosaurs' ground.</summary>
    public VirtualCamera? viewDinoCamera;
    /// <summary>Camera shot of the ally.</summary>
    public VirtualCamera? viewMagicalCamera;
    /// <summary>The spell effect.</summary>
    public GameObject? effectFx;
    /// <summary>The meteor shower; it starts raining when shown.</summary>
    public RainMeoteor? meoteor;

    private RoutineHandle strike;
    // The spin is kept as an angle about the model's own vertical axis, so the way down undoes what was turned.
    private float spun;
    private Quaternion spinBase = Quaternion.Identity;
    private Func<float>? getSpin;
    private Action<float>? setSpin;
    private static readonly Action Nothing = static () => { };

    public override MagicalState KEY => MagicalState.Attacking;

    protected override void Awake()
    {
        viewDinoCamera?.GameObject.SetActive(false);
        effectFx?.SetActive(false);
        getSpin = () => spun;
        setSpin = SetSpin;
    }

    public override void OnEnterState()
    {
        base.OnEnterState();
        StopRoutine(strike);
        strike = StartRoutine(IE_Attack());
    }

    public override void OnExitState()
    {
        effectFx?.SetActive(false);
        base.OnExitState();
    }

    private IEnumerator IE_Attack()
    {
        var ally = Owner;
        var model = ally.model;
        float f = ally.FlyDuration;
        float startHeight = 0f;

        viewMagicalCamera?.GameObject.SetActive(true);
        if (model != null)
        {
            startHeight = model.LocalPosition.Y;
            spinBase = model.LocalRotation;
            spun = 0f;
            World.Tweens.To(getSpin!, setSpin!, ally.SpinDegrees, f, model);
            model.LocalMoveTo(model.LocalPosition + Vector3.UnitY * ally.FlyHeight, f);
        }
        yield return FadeLight(dimIntensity, f).WaitForCompletion();
        yield return new WaitForSeconds(hoverSeconds);

        effectFx?.SetActive(true);
        yield return new WaitForSeconds(castSeconds);

        meoteor?.GameObject.SetActive(true);
        viewMagicalCamera?.GameObject.SetActive(false);
        viewDinoCamera?.GameObject.SetActive(true);
        yield return new WaitForSeconds(showerSeconds);

        StrikeDinosaurs();
        yield return new WaitForSeconds(aftermathSeconds);

        viewDinoCamera?.GameObject.SetActive(false);
        if (model != null)
        {
            // Down by what was risen and back by what was turned: a rise cut short by the player walking off
            // brings the figure home, not into the ground.
            float risen = model.LocalPosition.Y - startHeight;
            model.LocalMoveTo(model.LocalPosition - Vector3.UnitY * risen, f);
            World.Tweens.To(getSpin!, setSpin!, 0f, f, model);
        }
        var gameplay = Gameplay.Instance;
        yield return FadeLight(gameplay != null ? gameplay.LightIntensity : dimIntensity, f).WaitForCompletion();

        meoteor?.GameObject.SetActive(false);
        ally.ChangeState(MagicalState.Idle);
        ally.attackComplete?.Invoke();
        World.State<ClassEvents>().end?.Invoke();
    }

    /// <summary>Every dinosaur of the base that is out takes the blow, in the base's order; the dead ignore it.</summary>
    private void StrikeDinosaurs()
    {
        var dinosaurs = BaseManager.Instance?.Dinosaurs;
        if (dinosaurs == null) return;
        foreach (var dino in dinosaurs)
        {
            // One not yet let out (its factory is not built) is not in the level to be hit.
            if (dino == null || !dino.Exists || !dino.GameObject.ActiveInHierarchy) continue;
            dino.TakeDamage(damage, Transform);
        }
    }

    // A fade of the scene's main light; without one the strike keeps its timing all the same.
    private Tween FadeLight(float to, float duration)
    {
        var light = Gameplay.Instance?.Light;
        if (light == null) return World.Tweens.DelayedCall(duration, Nothing);
        return World.Tweens.To(() => light.Intensity, v => light.Intensity = v, to, duration, light);
    }

    private void SetSpin(float degrees)
    {
        spun = degrees;
        var model = Owner?.model;
        if (model != null) model.LocalRotation = spinBase * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));
    }
}
