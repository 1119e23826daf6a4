/*
 * Steps a ParticleField at 60 frames a second and checks how many particles are alive, for
 * streams, bursts and a splash. Run holds the shared loop; its default lifetime of 10 seconds
 * outlasts the stream tests, so their counts show emission alone. Each field is built with a fixed
 * number, and tests call Run repeatedly on one field to continue its time.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

public class ParticleTests
{
    private static void Run(ParticleField f, ParticleKind kind, bool emitting, float seconds, float rate = 40f, float quality = 1f, float lifetime = 10f)
    {
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            f.Update(1f / 60f, kind, emitting, Vector3.Zero, Vector3.One, rate, lifetime, quality);
        }
    }

    [Theory]
    [InlineData(1f, 40)]
    [InlineData(0.35f, 14)]
    public void A_stream_emits_its_rate_times_the_quality(float quality, int expected)
    {
        var f = new ParticleField(7);
        Run(f, ParticleKind.Snow, true, 1f, quality: quality);
        // 40 per second at quality 0.35 gives 14 in one second; one either way allows for a
        // fraction carried between frames.
        Assert.InRange(f.Count, expected - 1, expected + 1);
    }

    [Fact]
    public void Stopping_emission_lets_the_particles_out_live_and_die()
    {
        var f = new ParticleField(7);
        Run(f, ParticleKind.Smoke, true, 0.5f, lifetime: 1f);
        int out1 = f.Count;
        Assert.True(out1 > 0);
        Run(f, ParticleKind.Smoke, false, 0.2f, lifetime: 1f);
        Assert.InRange(f.Count, 1, out1);
        Run(f, ParticleKind.Smoke, false, 5f, lifetime: 1f);
        Assert.Equal(0, f.Count);
    }

    [Fact]
    public void A_burst_comes_at_once_when_emission_starts_and_again_each_lifetime()
    {
        var f = new ParticleField(3);
        f.Update(1f / 60f, ParticleKind.Burst, true, Vector3.Zero, Vector3.One, 40f, 1f, 1f);
        Assert.Equal(20, f.Count);
        Run(f, ParticleKind.Burst, true, 0.5f, lifetime: 1f);
        Assert.InRange(f.Count, 1, 20);
        // Now 1.1 seconds have passed since the first burst, just over the lifetime of 1, so the
        // next one is due.
        Run(f, ParticleKind.Burst, true, 0.6f, lifetime: 1f);
        Assert.True(f.Count >= 20, $"a second burst was expected, {f.Count} particles");
    }

    [Fact]
    public void A_splash_falls_back_down_and_the_budget_caps_a_stream()
    {
        var f = new ParticleField(5);
        f.Update(1f / 60f, ParticleKind.Splash, true, Vector3.Zero, Vector3.One, 40f, 2f, 1f);
        Run(f, ParticleKind.Splash, false, 0.5f, lifetime: 2f);
        // Average throws on an empty sequence, so some particles must still be alive here.
        Assert.True(Enumerable.Range(0, f.Count).Average(i => f.Position(i).Y) < 1.5f);
        var capped = new ParticleField(5, capacity: 50);
        Run(capped, ParticleKind.Snow, true, 3f, rate: 200f, quality: 0.5f);
        // Quality scales the capacity too: 50 * 0.5 = 25. The stream offers about 300 in three
        // seconds and none dies, so the count is exact.
        Assert.Equal(25, capped.Count);
    }
}
