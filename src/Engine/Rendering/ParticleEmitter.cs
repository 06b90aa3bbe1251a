using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Camera-facing particles simulated in scaled time. While playing and with emission on, particles are let out at
/// the steady rate plus each cycle's bursts; a non-looping system plays one cycle and stops by itself. Switching
/// emission off (or <see cref="Stop"/>) lets the living particles finish their lives.
/// </summary>
public sealed class ParticleEmitter : Script
{
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    internal static readonly List<ParticleEmitter> _all = new();
    static uint _seedCounter = 0x9E3779B9u;

    public readonly ParticleSettings Settings = new();
    public readonly ParticleEmission Emission = new();
    public readonly ParticleShape Shape = new();
    public readonly ParticleColorFade ColorFade = new();
    public readonly ParticleSizeFade SizeFade = new();

    /// <summary>How the particles are drawn; soft round alpha-blended spots when null.</summary>
    public Material? Material { get; set; }

    internal Particle[] _particles = Array.Empty<Particle>();
    internal int _count;
    float _time, _rateCarry;
    bool _playing, _emitting, _awoke;
    int _nextBurst;
    uint _rng;
    internal Bounds _bounds;

    public ParticleEmitter() => _rng = _seedCounter += 0x6D2B79F5u;

    /// <summary>The emission switch.</summary>
    public bool EnableEmission
    {
        get => Emission.Enabled;
        set => Emission.Enabled = value;
    }

    /// <summary>True from <see cref="Play"/> until stopped, or, when not looping, until its cycle and particles are over.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting && Emission.Enabled;
    public bool IsStopped => !_playing && _count == 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public void Play(bool withChildren = true)
    {
        if (withChildren) { foreach (var ps in GetComponentsInDescendants<ParticleEmitter>()) ps.PlaySelf(); }
        else PlaySelf();
    }

    void PlaySelf()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _nextBurst = 0;
        _rateCarry = 0;
        FireBursts(0);
    }

    /// <summary>Stops letting out particles; the living ones finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) { foreach (var ps in GetComponentsInDescendants<ParticleEmitter>()) ps.StopSelf(clear); }
        else StopSelf(clear);
    }

    void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Lets out <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    internal override void EngineEnable()
    {
        Graphics.EnsureHooked();
        if (!_all.Contains(this)) _all.Add(this);
        if (!_awoke)
        {
            _awoke = true;
            if (Settings.PlayAtCreation) PlaySelf();
        }
    }

    internal override void EngineDisable() => _all.Remove(this);
    internal override void EngineDestroy() => _all.Remove(this);

    // ---- simulation ----

    float Random01()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    void Spawn()
    {
        int max = Math.Max(0, Settings.MaxParticles);
        if (_count >= max) return;
        if (_particles.Length < max) Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        if (_count >= _particles.Length) return;

        Vector3 pos, dir;
        switch (Shape.ShapeType)
        {
            case ParticleShapeKind.Sphere:
            {
                dir = RandomDirection();
                pos = dir * Shape.Radius * MathF.Cbrt(Random01());
                break;
            }
            case ParticleShapeKind.Point:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float a = Random01() * MathF.Tau, r = MathF.Sqrt(Random01());
                var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                pos = disc * Shape.Radius;
                float spread = MathF.Tan(Math.Clamp(Shape.Angle, 0f, 89f) * MathF.PI / 180f);
                dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1));
                break;
            }
        }
        if (Settings.Space == ParticleSpace.World)
        {
            pos = Transform.PointToWorld(pos);
            dir = Transform.DirectionToWorld(dir);
        }
        float sizeFactor = 1 + Settings.SizeSpread * (Random01() * 2 - 1);
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = dir * Settings.Speed,
            Age = 0,
            Lifetime = MathF.Max(1e-3f, Settings.Lifetime),
            Size = Settings.Size * sizeFactor,
            Color = Settings.Color,
        };
    }

    Vector3 RandomDirection()
    {
        float z = Random01() * 2 - 1, a = Random01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Lets out every burst of this cycle due by <paramref name="upTo"/> seconds that has not fired yet.</summary>
    void FireBursts(float upTo)
    {
        var bursts = Emission.bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= upTo)
        {
            if (Emission.Enabled) Emit(bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the renderer calls it once per frame).</summary>
    internal void Simulate(float dt)
    {
        if (dt < 0) dt = 0;
        if (_playing && _emitting)
        {
            _time += dt;
            if (Emission.Enabled)
            {
                _rateCarry += MathF.Max(0, Emission.Rate) * dt;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                Emit(n);
            }
            else _rateCarry = 0;
            float duration = MathF.Max(1e-3f, Settings.Duration);
            FireBursts(MathF.Min(_time, duration));
            if (_time >= duration)
            {
                if (Settings.Loop)
                {
                    _time -= duration;
                    _nextBurst = 0;
                    FireBursts(_time);
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
        }

        var g = new Vector3(0, -9.81f, 0) * Settings.GravityScale;
        bool first = true;
        Vector3 lo = default, hi = default;
        float maxSize = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (first) { lo = hi = p.Position; first = false; }
            else { lo = Vector3.Min(lo, p.Position); hi = Vector3.Max(hi, p.Position); }
            maxSize = MathF.Max(maxSize, p.Size * (SizeFade.Enabled ? MathF.Max(1, SizeFade.EndScale) : 1));
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
        if (_count > 0)
        {
            if (Settings.Space == ParticleSpace.Local)
            {
                var b = new Bounds();
                b.SetMinMax(lo, hi);
                b = b.Transformed(Transform.LocalToWorld);
                lo = b.Min; hi = b.Max;
            }
            _bounds.SetMinMax(lo - new Vector3(maxSize), hi + new Vector3(maxSize));
        }
    }
}
