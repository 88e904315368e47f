using System.Numerics;

namespace Wrenchwell.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;

    /// <summary>Seconds the particle lives in all.</summary>
    public float lifetime;

    /// <summary>Seconds it has left.</summary>
    public float remainingLifetime;

    /// <summary>0 when born, 1 when it dies (the renderer fades and shrinks by it).</summary>
    public readonly float age01 => lifetime > 0f ? 1f - (remainingLifetime / lifetime) : 1f;
}

/// <summary>
/// A particle effect simulated on game time. While playing it emits <see cref="burstCount"/> particles at the
/// start of each cycle and <see cref="emissionRate"/> per second during the cycle's <see cref="duration"/>
/// (cycles repeat when <see cref="loop"/> is set). Particles leave from the object's position in a cone around
/// its up axis, fly at <see cref="startSpeed"/>, fall with <see cref="gravityModifier"/> and die after
/// <see cref="startLifetime"/>; they stay where they were born when the object moves. The particles live in a
/// fixed pool of <see cref="maxParticles"/> (emission beyond it is dropped), so a running effect allocates
/// nothing. The renderer draws <see cref="particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[]? _pool;
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitCarry;

    public Color startColor = Color.white;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1f;

    /// <summary>Speed at birth, world units per second.</summary>
    public float startSpeed = 5f;

    /// <summary>Diameter of a particle in world units.</summary>
    public float startSize = 0.25f;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float emissionRate = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount;

    /// <summary>Seconds one emission cycle lasts.</summary>
    public float duration = 1f;

    public bool loop;

    /// <summary>Starts playing on the object's first frame, and again each time the object is re-enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Multiple of the world's gravity (9.81 downwards) acting on the particles.</summary>
    public float gravityModifier;

    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees (180 = every way).</summary>
    public float spreadAngle = 25f;

    /// <summary>Radius of the sphere around the object's position in which particles are born.</summary>
    public float shapeRadius;

    /// <summary>Size of the particle pool.</summary>
    public int maxParticles = 256;

    /// <summary>True from Play until Stop, or until a finished, non-looping cycle's last particle has died.</summary>
    public bool isPlaying => _playing;

    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => _emitting;

    /// <summary>True when not playing and no particle is left.</summary>
    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _cycleTime;

    /// <summary>The live particles; valid until the system next updates.</summary>
    public ReadOnlySpan<Particle> particles => _pool is null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(_pool, 0, _count);

    /// <summary>Starts emitting from the start of a cycle; does nothing while it is already emitting.</summary>
    public void Play()
    {
        if (_emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; particles already out live on until their lifetime ends.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        Particle[] pool = EnsurePool();
        RandomSource random = RuntimeServices.Current.effectsRandom;
        Vector3 origin = transform.position;
        Quaternion rotation = transform.rotation;
        float cosSpread = MathF.Cos(Mathf.Clamp(spreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        int n = Math.Min(count, pool.Length - _count);
        for (int i = 0; i < n; i++)
        {
            // Uniform over the cone's cap: cos(theta) uniform in [cos(spread), 1].
            float cosTheta = 1f - ((float)random.NextDouble() * (1f - cosSpread));
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            float phi = (float)(random.NextDouble() * 2.0 * Math.PI);
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            Vector3 direction = Vector3.Transform(local, rotation);
            Vector3 position = shapeRadius > 0f ? origin + (random.insideUnitSphere * shapeRadius) : origin;
            float life = MathF.Max(startLifetime, 1e-3f);
            pool[_count++] = new Particle
            {
                position = position,
                velocity = direction * startSpeed,
                color = startColor,
                size = startSize,
                lifetime = life,
                remainingLifetime = life,
            };
        }
    }

    protected internal override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        // The first enable waits for Start, so code that adds the component can still switch playOnAwake off.
        if (started && playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        Clear();
    }

    protected internal override void Update()
    {
        if (_count == 0 && !_emitting)
        {
            if (_playing)
            {
                _playing = false;
            }

            return;
        }

        Simulate(Runtime.Current.Clock.deltaTime);
    }

    protected internal override void OnCloned(Component original)
    {
        // The pool is an array of structs, which a copy would otherwise share with its original.
        _pool = null;
        _count = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of game time.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (_pool is not null)
        {
            float fall = 9.81f * gravityModifier * dt;
            for (int i = 0; i < _count; i++)
            {
                ref Particle p = ref _pool[i];
                p.remainingLifetime -= dt;
                if (p.remainingLifetime <= 0f)
                {
                    _pool[i] = _pool[_count - 1];
                    _count--;
                    i--;
                    continue;
                }

                p.velocity.Y -= fall;
                p.position += p.velocity * dt;
            }
        }

        if (_emitting)
        {
            float cycle = MathF.Max(duration, 1e-3f);
            float left = dt;
            while (left > 0f && _emitting)
            {
                float step = MathF.Min(left, cycle - _cycleTime);
                _cycleTime += step;
                left -= step;
                _emitCarry += MathF.Max(emissionRate, 0f) * step;
                int whole = (int)_emitCarry;
                if (whole > 0)
                {
                    _emitCarry -= whole;
                    Emit(whole);
                }

                if (_cycleTime >= cycle - 1e-6f)
                {
                    if (loop)
                    {
                        _cycleTime = 0f;
                        Emit(burstCount);
                    }
                    else
                    {
                        _emitting = false;
                    }
                }
            }
        }

        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private Particle[] EnsurePool()
    {
        int size = Math.Clamp(maxParticles, 1, 100_000);
        if (_pool is null || _pool.Length != size)
        {
            var pool = new Particle[size];
            if (_pool is not null)
            {
                _count = Math.Min(_count, size);
                Array.Copy(_pool, pool, _count);
            }

            _pool = pool;
        }

        return _pool;
    }
}
