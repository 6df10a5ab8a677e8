/*
 * Checks the effect components by their state, with nothing drawn: particles, floating text,
 * trails, and splines with their ribbons. The time-based tests set lifetimes, speeds and rates to
 * round numbers, advance a HeadlessHost, and compare with values that can be worked out by hand.
 * The spline tests need no host or frames, since length, points and tangents are read straight
 * after SetPoints.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The host is returned along with the system because the caller must dispose it; disposing it
    /// here would end the world before the test could use it.
    /// </summary>
    private static (HeadlessHost, ParticleSystem) Make()
    {
        var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        var ps = host.World.CreateObject("fx").AddComponent<ParticleSystem>();
        return (host, ps);
    }

    [Fact]
    public void Burst_SpawnsCount_CappedAtMax_AndAllDieAfterTheirLifetime()
    {
        var (host, ps) = Make();
        using var _ = host;
        ps.MaxParticles = 50;
        ps.LifetimeMin = 0.5f;
        ps.LifetimeMax = 1f;
        ps.Emit(30);
        // The two bursts ask for 60 particles, and MaxParticles cuts that to 50.
        ps.Emit(30);
        Assert.Equal(50, ps.AliveCount);
        // 0.4 s is under the shortest lifetime, so none may die yet. The next step brings the
        // total to 1.1 s, past the longest.
        host.StepSeconds(0.4);
        Assert.Equal(50, ps.AliveCount);
        host.StepSeconds(0.7);
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Stream_EmitsAtItsRate_AndStopsAfterDuration_WhenNotLooping()
    {
        var (host, ps) = Make();
        using var _ = host;
        ps.EmissionRate = 30;
        // A life of 5 s outlasts the 2 s run, so AliveCount equals the number emitted: 30 a second
        // for 1 s, give or take one.
        ps.LifetimeMin = ps.LifetimeMax = 5f;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.Play();
        host.StepSeconds(2);
        Assert.InRange(ps.AliveCount, 29, 31);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_FallUnderGravity_ShrinkAndFade()
    {
        var (host, ps) = Make();
        using var _ = host;
        // Without a starting speed, the drop comes from gravity alone. After 1 s of a 2 s life the
        // size is halfway from 1 to 0, and so is the alpha.
        ps.SpeedMin = ps.SpeedMax = 0f;
        ps.LifetimeMin = ps.LifetimeMax = 2f;
        ps.SizeMin = ps.SizeMax = 1f;
        ps.EndSizeFactor = 0f;
        ps.Emit(1);
        host.StepSeconds(1);
        var p = ps.Particles[0];
        Assert.True(p.Position.Y < -1f);
        Assert.Equal(0.5f, ps.SizeOf(p), 2);
        Assert.Equal(0.5f, ps.ColorOf(p).A, 2);
    }

    [Fact]
    public void DisablingTheObject_ClearsParticles_AndUnregisters()
    {
        var (host, ps) = Make();
        using var _ = host;
        ps.Emit(5);
        Assert.Contains(ps, host.World.Effects.ParticleSystems);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.AliveCount);
        Assert.DoesNotContain(ps, host.World.Effects.ParticleSystems);
    }
}

public class WorldTextAndTrailTests
{
    [Fact]
    public void FloatingText_Rises_FadesInItsSecondHalf_ThenSwitchesOff()
    {
        using var host = new HeadlessHost();
        var text = host.World.CreateObject("t").AddComponent<FloatingText>();
        text.Lifetime = 1f;
        text.RiseSpeed = 2f;
        text.Show("+5", Vector3.Zero, Color.Yellow);
        // Height is 2 * 0.5 = 1 and the fade has yet to begin. At 0.75 s the second half is itself
        // half over, hence an alpha of 0.5.
        host.StepSeconds(0.5);
        Assert.Equal(1f, text.Alpha, 2);
        Assert.Equal(1f, text.Transform.Position.Y, 1);
        host.StepSeconds(0.25);
        Assert.Equal(0.5f, text.Alpha, 1);
        host.StepSeconds(0.3);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.False(text.GameObject.IsDestroyed);
    }

    [Fact]
    public void Trail_KeepsOnlyTheLastDurationOfPoints()
    {
        using var host = new HeadlessHost();
        var trail = host.World.CreateObject("spear").AddComponent<Trail>();
        trail.Duration = 0.5f;
        for (int i = 0; i < 120; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            host.Step();
        }
        float now = host.World.Time.Time;
        // Half a second covers about 30 of the 120 points. Index 0 is the oldest and the last
        // index the newest, at 119 * 0.2 = 23.8.
        Assert.InRange(trail.PointCount, 28, 32);
        var (oldest, age) = trail.GetPoint(0, now);
        Assert.True(age <= 0.5f + 1e-4f);
        Assert.True(oldest.X > 17f);
        Assert.Equal(23.8f, trail.GetPoint(trail.PointCount - 1, now).Point.X, 3);
    }
}

public class SplineTests
{
    [Fact]
    public void StraightSpline_HasItsLength_AndPointsByDistance()
    {
        var s = new Spline();
        s.SetPoints(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 10) });
        Assert.Equal(10f, s.Length, 2);
        Assert.Equal(4f, s.PointAtDistance(4f).Z, 2);
        // A distance past the end is held at the end point.
        Assert.Equal(10f, s.PointAtDistance(99f).Z, 3);
        Assert.Equal(Vector3.UnitZ.Z, s.TangentAtDistance(5f).Z, 3);
    }

    [Fact]
    public void CurvedSpline_PassesThroughItsControlPoints()
    {
        var s = new Spline();
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 4), new Vector3(8, 0, 0) };
        s.SetPoints(pts);
        // With three control points, the parameter 0.5 falls on the middle one.
        Assert.Equal(pts[1].X, s.Evaluate(0.5f).X, 3);
        Assert.Equal(pts[1].Z, s.Evaluate(0.5f).Z, 3);
        Assert.True(s.Length > Vector3.Distance(pts[0], pts[2]));
    }

    [Fact]
    public void Ribbon_LaysAStripOfItsWidthAlongTheCurve()
    {
        using var host = new HeadlessHost();
        var ribbon = host.World.CreateObject("hint").AddComponent<SplineRibbon>();
        ribbon.Width = 1f;
        ribbon.Spline.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 4) });
        var v = ribbon.Vertices;
        Assert.True(v.Length >= 4 && v.Length % 2 == 0);
        // The first two vertices face each other across the strip, so they lie Width apart. The
        // last U coordinate equals the spline's length.
        Assert.Equal(1f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(4f, ribbon.BaseUvs[^1].X, 2);
        // The mesh data has already been read once, so this shows that the ribbon follows new
        // points without being told.
        ribbon.Spline.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, 8) });
        Assert.Equal(8f, ribbon.BaseUvs[^1].X, 2);
    }
}
