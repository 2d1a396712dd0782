/*
 * Runs particle bursts in a headless engine and checks how many particles live, how they move and
 * what playing costs. The tests add a ParticleBurst to a scene object, play it, and read the
 * result from the burst itself or from the RenderWorld total. Time moves in these tests through
 * host.StepSeconds, so the lifetimes are simulated rather than waited for.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Rendering;

public class ParticleBurstTests
{
    [Fact]
    public void A_burst_is_counted_flies_up_and_falls_and_dies_after_its_lifetime()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Effect") { LocalPosition = new Vector3(0f, 1f, 0f) };
        var burst = o.AddComponent<ParticleBurst>();
        burst.Count = 30;
        burst.SpreadAngle = 0f;
        burst.MinSpeed = burst.MaxSpeed = 5f;
        burst.MinLifetime = burst.MaxLifetime = 1f;
        host.Engine.Scene.Add(o);
        var world = host.Engine.GetSystem<RenderWorld>();

        burst.Play();
        Assert.Equal(30, world.LiveParticleCount);
        host.StepSeconds(0.25);
        // At speed 5 a quarter second climbs at most 1.25 from y = 1, so a floor of 1.5 leaves
        // room for the fall that must already have cut the speed.
        Assert.All(burst.LiveParticles.ToArray(), p => Assert.True(p.Position.Y > 1.5f && p.Velocity.Y < 5f));

        // The steps add up to 1.05 seconds, just past the lifetime of 1.
        host.StepSeconds(0.8);
        Assert.Equal(0, world.LiveParticleCount);
    }

    [Fact]
    public void Bursts_stop_at_the_particle_limit_and_an_inactive_emitter_throws_nothing()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Effect");
        var burst = o.AddComponent<ParticleBurst>();
        burst.Count = 40;
        burst.MaxParticles = 50;
        host.Engine.Scene.Add(o);
        burst.Play();
        burst.Play();
        // Two bursts ask for 80, so the second is cut short at 50.
        Assert.Equal(50, burst.LiveCount);

        o.SetActive(false);
        burst.Play();
        Assert.Equal(0, burst.LiveCount);
    }

    [Fact]
    public void Overlapping_bursts_up_to_the_cap_allocate_nothing_made_directly_or_copied()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Effect");
        var original = template.AddComponent<ParticleBurst>();
        original.Count = 14;
        original.MaxParticles = 48;
        host.Engine.Scene.Add(template);
        var copy = host.Engine.Scene.Instantiate(template).GetComponent<ParticleBurst>()!;

        foreach (var burst in new[] { original, copy })
        {
            // One burst goes first, so that anything set up on first use stays out of the
            // measurement.
            burst.Play();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // With 14 already alive, the loop passes 28 and 42, then meets the cap of 48 partway
            // through a burst, so full, cut and refused bursts are all measured.
            for (int i = 0; i < 5; i++)
            {
                burst.Play();
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(48, burst.LiveCount);
        }
    }
}
