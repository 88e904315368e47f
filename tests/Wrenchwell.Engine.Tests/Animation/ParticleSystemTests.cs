/*
 * Drives ParticleSystem through a TestHost with a known frame length and compares particle counts,
 * states and positions with figures worked out by hand. Each test opens its host before it makes
 * an effect, then advances game time or calls Emit directly. MakeEffect supplies an effect that
 * emits nothing by itself, so that a count can be traced to the settings a test adds. Because time
 * moves in whole frames, checks on steady emission accept a small range.
 */
using System.Numerics;
using Wrenchwell.Engine.Testing;

namespace Wrenchwell.Engine.Tests.Animation;

public class ParticleSystemTests
{
    /// <summary>
    /// Switches off the automatic start and the steady emission, then runs the setup last so that
    /// it can override these defaults.
    /// </summary>
    private static ParticleSystem MakeEffect(Action<ParticleSystem>? setup = null)
    {
        ParticleSystem ps = new GameObject("effect").AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 0f;
        ps.startLifetime = 1f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void A_burst_plays_once_and_its_particles_die_after_their_lifetime()
    {
        using var host = new TestHost(frameSeconds: 0.1f);
        ParticleSystem ps = MakeEffect(p =>
        {
            p.burstCount = 12;
            p.emissionRate = 10f;
            p.duration = 1f;
            p.startLifetime = 3f;
        });
        ps.Play();
        Assert.True(ps.isPlaying);
        // The burst is there as soon as Play returns, before any frame has run.
        Assert.Equal(12, ps.particleCount);

        host.GameSeconds(0.85f);
        Assert.True(ps.isEmitting);
        host.GameSeconds(0.1f);
        Assert.False(ps.isEmitting);
        // The burst gives 12 and a rate of 10 for 1 s gives up to 10 more; frame rounding may
        // leave the last one out. Nothing has died yet, as the lifetime is 3 s.
        Assert.InRange(ps.particleCount, 12 + 9, 12 + 10);
        // The end of emission is not the end of play: the effect counts as playing while particles
        // live.
        Assert.True(ps.isPlaying);

        // The last particle was born at 1 s and lives 3 s.
        host.GameSeconds(2.85f);
        Assert.True(ps.particleCount > 0);
        host.GameSeconds(0.2f);
        Assert.Equal(0, ps.particleCount);
        // Nobody called Stop; the effect ends by itself with its last particle.
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_living_particles_finish_and_Clear_removes_them()
    {
        using var host = new TestHost(frameSeconds: 0.1f);
        ParticleSystem ps = MakeEffect(p =>
        {
            p.emissionRate = 20f;
            p.loop = true;
            p.startLifetime = 2f;
        });
        ps.Play();
        host.GameSeconds(1f);
        int living = ps.particleCount;
        // A rate of 20 for 1 s gives 20, with two allowed for frame rounding. The 2 s lifetime
        // keeps deaths out of the count.
        Assert.InRange(living, 18, 20);

        ps.Stop();
        // Stop ends isPlaying at once, although the particles live on.
        Assert.False(ps.isPlaying);
        host.GameSeconds(0.5f);
        // About 1.5 s after Play even the oldest particle is under 2 s, so an equal count means no
        // births and no deaths.
        Assert.Equal(living, ps.particleCount);
        // Together 2.1 s have passed since Stop, longer than the youngest particle can live.
        host.GameSeconds(1.6f);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.GameSeconds(0.5f);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Clear removes the particles without stopping the effect, unlike Stop, which does the
        // reverse.
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle()
    {
        using var host = new TestHost(frameSeconds: 0.05f);
        ParticleSystem ps = MakeEffect(p =>
        {
            p.loop = true;
            p.duration = 0.5f;
            p.burstCount = 5;
            p.startLifetime = 10f;
        });
        ps.Play();
        host.GameSeconds(1.6f);
        // Bursts fall at 0, 0.5, 1.0 and 1.5 s. The 10 s lifetime keeps all four in the count.
        Assert.Equal(5 * 4, ps.particleCount);
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void Emission_beyond_the_pool_is_dropped()
    {
        using var host = new TestHost();
        ParticleSystem ps = MakeEffect(p => p.maxParticles = 30);
        ps.Emit(25);
        // Only 5 of these 25 find room, since 25 of the 30 places are taken.
        ps.Emit(25);
        Assert.Equal(30, ps.particleCount);
        Assert.Equal(30, ps.particles.Length);
    }

    [Fact]
    public void Particles_fly_along_the_objects_up_axis_on_game_time()
    {
        using var host = new TestHost(frameSeconds: 0.1f);
        ParticleSystem ps = MakeEffect(p =>
        {
            // Without spread the particles share one direction, so one expected point serves for
            // all of them.
            p.spreadAngle = 0f;
            p.startSpeed = 2f;
            p.startLifetime = 5f;
        });
        ps.transform.position = new Vector3(1, 0, 0);
        ps.transform.rotation = Mathf.Euler(0, 0, -90); // up now points along +x
        ps.Emit(3);
        host.GameSeconds(1f);
        foreach (Particle p in ps.particles)
        {
            // From x = 1, a speed of 2 for 1 s leads to x = 3.
            Assert.True(Vector3.Distance(new Vector3(3, 0, 0), p.position) < 1e-3f, p.position.ToString());
            // Age is a share of the lifetime: 1 s of 5 s is 0.2, give or take a frame.
            Assert.InRange(p.age01, 0.19f, 0.21f);
        }

        // At speed 0 the frames still run but game time stands still, so nothing may move or die.
        Time.speed.Set("test", 0f);
        host.Frames(10);
        Assert.Equal(3, ps.particleCount);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), ps.particles[0].position) < 1e-3f);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_frame_unless_switched_off_right_after_adding()
    {
        using var host = new TestHost();
        ParticleSystem auto = new GameObject("auto").AddComponent<ParticleSystem>();
        ParticleSystem manual = new GameObject("manual").AddComponent<ParticleSystem>();
        manual.playOnAwake = false;
        // Adding the component does not start it. The start waits for the first frame, which
        // leaves the caller time to clear playOnAwake.
        Assert.False(auto.isPlaying);
        host.Frame();
        Assert.True(auto.isPlaying);
        Assert.False(manual.isPlaying);

        auto.gameObject.SetActive(false);
        Assert.Equal(0, auto.particleCount);
        Assert.False(auto.isPlaying);
        auto.gameObject.SetActive(true);
        // Switching the object back on restarts the effect immediately, with no frame in between.
        Assert.True(auto.isPlaying);
    }

    [Fact]
    public void A_copy_simulates_its_own_particles()
    {
        using var host = new TestHost();
        ParticleSystem original = MakeEffect(p => p.startLifetime = 10f);
        original.Emit(4);
        ParticleSystem copy = EngineObject.Instantiate(original);
        copy.Emit(2);
        original.Emit(1);
        host.Frame();
        Assert.Equal(5, original.particleCount);
        // The copy has only its own 2, not the 4 emitted before it was made; likewise its 2 are
        // missing from the original's 5.
        Assert.Equal(2, copy.particleCount);
    }

    [Fact]
    public void Effects_do_not_shift_the_games_random_draws()
    {
        // Each call opens a fresh host with the same seed, so the two runs can differ only through
        // the effect. If its 50 particles drew from the game's Random, the ten values would shift.
        float[] GameDraws(bool withEffect)
        {
            using var host = new TestHost(new RuntimeOptions { RandomSeed = 5 });
            if (withEffect)
            {
                ParticleSystem ps = MakeEffect(p => p.shapeRadius = 1f);
                ps.Emit(50);
            }

            return Enumerable.Range(0, 10).Select(_ => Random.value).ToArray();
        }

        Assert.Equal(GameDraws(false), GameDraws(true));
    }
}
