using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Runs the opening scene: fades in, sets the boat and the flying dinosaur moving, and at their meeting knocks both
/// down, shakes the camera, sends the caveman up on his wings, fades to black and lets the gameplay scene in.
/// </summary>
public sealed class IntroController : Behaviour
{
    public const float FadeInDuration = 1.2f;
    public const float FadeOutDelay = 1f;
    public const float FadeOutDuration = 2f;
    /// <summary>The intro cannot be skipped sooner, so a click or key meant for the loading screen does not skip it.</summary>
    public const float SkipAfter = 1f;
    public const float SkipFadeDuration = 0.3f;

    /// <summary>Raised at the meeting, for scene listeners.</summary>
    public event Action? OnCollision;

    public ForwardMovement? dino;
    public ForwardMovement? boat;
    public VirtualCamera? followCamera;
    /// <summary>A second camera of the rig that scene tweaks may switch to.</summary>
    public VirtualCamera? firstPersonCamera;
    public IntroCollisionFlyDino? preCollisionCheck;
    public Image? fadeImage;
    public IntroPlayer? introPlayer;
    /// <summary>Height of the editor guide line along the paths; nothing at run time uses it.</summary>
    public float offsetDraw;

    /// <summary>True once the cover has gone black after the meeting (the moment the gameplay scene is let in).</summary>
    public bool Finished { get; private set; }

    /// <summary>True once the player skipped the intro (a click, Space or Escape after its first second).</summary>
    public bool Skipped { get; private set; }

    private float startTime = float.NaN;

    protected override void Awake()
    {
        if (fadeImage != null) fadeImage.Color = new Color(0, 0, 0, 1);
        if (dino != null) dino.Moving = false;
        if (boat != null) boat.Moving = false;
    }

    protected override void OnEnable()
    {
        ForwardMovement.OnCollisioned += OnMeet;
        if (preCollisionCheck != null) preCollisionCheck.OnTrigger += OnPreCollision;
    }

    protected override void OnDisable()
    {
        ForwardMovement.OnCollisioned -= OnMeet;
        if (preCollisionCheck != null) preCollisionCheck.OnTrigger -= OnPreCollision;
    }

    protected override void Start()
    {
        startTime = Time.UnscaledTime;
        StartRoutine(FadeInThenGo());
    }

    protected override void Update()
    {
        if (Skipped || Finished || float.IsNaN(startTime) || Time.UnscaledTime - startTime < SkipAfter) return;
        if (Input.GetPointerDown(0) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Escape)) Skip();
    }

    /// <summary>Ends the intro now: a short fade to black, then the gameplay scene is let in.</summary>
    public void Skip()
    {
        if (Skipped || Finished) return;
        Skipped = true;
        Log.Info("Intro skipped");
        if (fadeImage != null) Fade(new Color(0, 0, 0, 1), SkipFadeDuration).OnComplete(LetGameplayIn);
        else LetGameplayIn();
    }

    private IEnumerator FadeInThenGo()
    {
        if (fadeImage != null) yield return Fade(new Color(0, 0, 0, 0), FadeInDuration).SetEase(Ease.InSine).WaitForCompletion();
        if (dino != null) dino.Moving = true;
        if (boat != null) boat.Moving = true;
    }

    // Designers hang their own reactions on the trigger; the controller needs none.
    private void OnPreCollision() { }

    private void OnMeet()
    {
        if (dino != null)
        {
            dino.Fall();
            if (dino.Rib != null)
            {
                dino.Rib.AddImpulse(Vector3.UnitY * 20f - dino.Transform.Forward * 20f);
                dino.Rib.AngularVelocity = World.Random.InsideUnitSphere * 10f;
            }
        }
        boat?.Fall();
        OnCollision?.Invoke();
        if (followCamera != null)
        {
            followCamera.Follow = null;
            followCamera.Transform.ShakePosition(2f, 5f, 30f, 90f, fadeOut: true);
        }
        introPlayer?.Jump();
        if (Skipped) return; // the skip's own fade lets the gameplay in
        if (fadeImage != null) Fade(new Color(0, 0, 0, 1), FadeOutDuration).SetDelay(FadeOutDelay).OnComplete(LetGameplayIn);
        else World.Tweens.DelayedCall(FadeOutDelay + FadeOutDuration, LetGameplayIn);
    }

    private void LetGameplayIn()
    {
        if (Finished) return;
        Finished = true;
        PrepaidScenes.allowActiveGameplay = true;
    }

    private Tween Fade(Color to, float duration)
    {
        var image = fadeImage!;
        World.Tweens.KillTweensOf(image);
        return World.Tweens.To(() => image.Color, c => image.Color = c, to, duration, image);
    }
}
