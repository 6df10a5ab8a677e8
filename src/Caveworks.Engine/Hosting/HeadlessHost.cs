namespace Caveworks.Engine;

/// <summary>
/// Steps a world with a fixed frame delta and no window: tests, benchmarks and the autoplay bot.
/// Time is exact: 60 frames of 1/60 s are 1 s.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public FakeInput Input { get; }
    public float FrameDelta { get; set; }

    public HeadlessHost(int seed = 1, float frameDelta = 1f / 60f, Log? log = null)
    {
        Input = new FakeInput();
        World = new World(seed, log, Input) { ReproducibleServices = true };
        FrameDelta = frameDelta;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !World.QuitRequested; i++) World.Step(FrameDelta);
    }

    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameDelta);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if <paramref name="timeoutSeconds"/> of frames pass first.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        int limit = (int)Math.Ceiling(timeoutSeconds / FrameDelta);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            if (World.QuitRequested) return false;
            World.Step(FrameDelta);
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
