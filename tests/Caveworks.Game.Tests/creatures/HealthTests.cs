/*
 * Tests the bounds and events of HealthComponent, and the bar that displays it. The component
 * tests deal blows directly and read the health back. The bar tests share BarOverUnit, which makes
 * a four-point unit and hangs a bar over it on a HUD canvas, then step the host to follow the
 * bar's trailing fill or its position on screen. Health changes at once on a blow, while the trail
 * needs simulated time.
 */
using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.Tests.Creatures.CombatFixtures;

namespace Caveworks.Game.Tests.Creatures;

public class HealthTests
{
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 5, 0)]  // overkill stops at exactly 0
    [InlineData(3, 0, 3)]
    [InlineData(3, -2, 3)] // a negative blow does not heal past full
    public void TakeDamage_KeepsHealthWithinBounds_AndReportsEveryBlowOnce(int max, int damage, int expected)
    {
        using var host = NewHost();
        var health = host.World.CreateObject("Unit").AddComponent<HealthComponent>();
        health.InitHealth(max);
        var reports = new List<int>();
        // Records the health as a listener sees it during the event, so the list proves both that
        // the value is already clamped and how often the event fires.
        health.OnTakeDamage += h => reports.Add(h.Health);

        health.TakeDamage(damage, health.Transform);

        Assert.Equal(expected, health.Health);
        // Blows of zero and below must report as well, with the health unchanged at 3.
        Assert.Equal(new[] { expected }, reports);
        // With damage 3 the unit is already at 0 here, so a blow to an emptied unit still has to
        // raise the event.
        health.TakeDamage(damage, health.Transform);
        Assert.InRange(health.Health, 0, max);
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void Health_StartsFull_AndResetAndInitBringItBack()
    {
        using var host = NewHost();
        var world = host.World;
        HealthComponent health;
        // Inside the batch healthMax can still be changed before the starting health is taken from
        // it; the check after the block expects 4, not the component's default.
        using (world.Batch())
        {
            health = world.CreateObject("Unit").AddComponent<HealthComponent>();
            health.healthMax = 4; // set after adding, as builders do
        }
        Assert.Equal(4, health.Health);

        health.TakeDamage(10, health.Transform);
        Assert.Equal(0, health.Health);
        health.Reset();
        Assert.Equal(4, health.Health);

        health.InitHealth(7);
        Assert.Equal((7, 7), (health.HealthMax, health.Health));
        // The setter clamps too: 99 assigned against a maximum of 7 reads back as 7.
        health.Health = 99;
        Assert.Equal(7, health.Health);
    }

    /// <summary>
    /// With a maximum of 4, each point of damage is a quarter of the bar. The bar is created after
    /// the batch closes, when the unit already has its full health.
    /// </summary>
    private static (HealthBar Bar, HealthComponent Health) BarOverUnit(HeadlessHost host, bool hideWhenFull)
    {
        var world = host.World;
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        HealthComponent health;
        using (world.Batch())
        {
            health = world.CreateObject("Dino").AddComponent<HealthComponent>();
            health.healthMax = 4;
        }
        return (CombatPrefabs.CreateHealthBar(health.Transform, health, canvas, hideWhenFullHealth: hideWhenFull), health);
    }

    [Fact]
    public void HealthBar_HiddenUntilHit_TrailsAtThreeBarsASecond_AndAfterEmptyingNeverReturns()
    {
        using var host = NewHost();
        var (bar, health) = BarOverUnit(host, hideWhenFull: true);
        host.Step(3);
        Assert.False(bar.group!.ActiveSelf);

        health.TakeDamage(1, health.Transform);
        Assert.True(bar.group.ActiveSelf);
        // The front fill drops to 3 of 4 without a step. The trail behind it covers the lost 0.25
        // at 3 per second in about 0.08 seconds, well inside the half second below.
        Assert.Equal(0.75f, bar.fillImage!.FillAmount, 4);
        host.StepSeconds(0.5);
        Assert.Equal(0.75f, bar.effectImage!.FillAmount, 4);

        health.TakeDamage(3, health.Transform);
        Assert.Equal(0f, bar.fillImage.FillAmount);
        host.StepSeconds(0.1);
        Assert.InRange(bar.effectImage.FillAmount, 0.4f, 0.5f); // 0.75 − 3 × 0.1
        // About 0.45 of the trail remains, which takes 0.15 seconds to drain; the bar finishes
        // only when the trail is empty, not when the health is.
        host.StepSeconds(0.3);
        Assert.True(bar.IsFinished);
        Assert.False(bar.GameObject.ActiveSelf);
        Assert.False(bar.group.ActiveSelf);

        // Refilling the unit and hitting it again is what revealed the bar the first time, so a
        // finished bar must ignore it.
        health.Reset();
        health.TakeDamage(1, health.Transform);
        host.Step(3);
        Assert.False(bar.group.ActiveSelf);
    }

    [Fact]
    public void HealthBar_SitsOverItsUnitOnScreen_AsTheUnitWalks()
    {
        using var host = NewHost();
        var world = host.World;
        host.Input.ScreenSize = new Vector2(1280f, 720f);
        var camGo = world.CreateObject("Camera");
        // The bar is handed no camera, so the tag is what makes this one the main camera for the
        // projection.
        camGo.Tag = RenderRegistry.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0f, 10f, -10f);
        camGo.Transform.LookAt(Vector3.Zero);
        // The unit is never hit here, so hiding at full health is turned off to keep the bar in
        // view.
        var (bar, health) = BarOverUnit(host, hideWhenFull: false);
        var rect = (RectTransform)bar.group!.Transform;
        var seen = new List<Vector2>();
        foreach (var spot in new[] { new Vector3(3f, 0f, 2f), new Vector3(-4f, 0f, 5f) })
        {
            health.Transform.Position = spot;
            host.Step();
            // Projected pixels and the canvas both count from the bottom-left, y up.
            var p = cam.WorldToScreenPoint(bar.Transform.Position, new Vector2(1280f, 720f));
            var expected = new Vector2(p.X, p.Y);
            var at = rect.ScreenCenter;
            Assert.True(Vector2.Distance(expected, at) < 1f, $"bar at {at}, anchor on screen at {expected}");
            var feet = cam.WorldToScreenPoint(spot, new Vector2(1280f, 720f));
            Assert.True(at.Y > feet.Y, "the bar floats above its unit on screen");
            seen.Add(at);
        }
        // The camera sits at x = 0 facing the origin, so x = 3 lands right of the 640-pixel centre
        // and x = -4 left of it. This shows the bar really moved between the two spots.
        Assert.True(seen[0].X > 640f && seen[1].X < 640f);
    }
}
