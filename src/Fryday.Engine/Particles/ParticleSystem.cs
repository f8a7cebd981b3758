using System.Numerics;
using Fryday.Engine.Rendering;

namespace Fryday.Engine.Particles;

/// <summary>
/// Emits small sprites (or plain quads of their colour) from the node when played: a burst at once and
/// then a steady rate over <see cref="Duration"/>, repeated if it loops. Particles live in world space, so
/// they stay behind when the emitter moves; they run on scaled game time. Sizes, speeds and distances are
/// in design units, turned into world units by the node's scale under the canvas (1/96 there), or by
/// <see cref="Camera.UnitsPerWorld"/> for a node outside it. Every random draw comes from <see cref="App.Random"/>.
/// Hiding the node or switching the system off clears it.
/// </summary>
/// <example><code>
/// - ParticleSystem:
///     colors: ["#FFD23F", "#E8553D"]
///     burst: 40
///     lifetime: [0.6, 1.2]
///     speed: [200, 420]
///     gravity: 600
/// </code></example>
public sealed class ParticleSystem : Behaviour, IDrawable
{
    struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age, Life, Size, Angle, Spin;
        public Color Color;
    }

    // A looping cycle shorter than this would spin the emitter loop for nothing.
    const float MinCycle = 0.02f;
    // The share of its life over which a fading particle goes from its alpha to 0.
    const float FadeShare = 0.3f;

    /// <summary>Drawn for each particle; without one a plain quad of the particle's colour.</summary>
    public Sprite? Sprite;
    /// <summary>Each particle takes one at random; white when empty.</summary>
    public List<Color> Colors = new();
    /// <summary>Seconds of emission at <see cref="Rate"/> after each burst.</summary>
    public float Duration = 1f;
    /// <summary>Starts over with a new burst at the end of each duration until stopped.</summary>
    public bool Loop;
    /// <summary>Plays whenever the system becomes active: at wake and each time its node is shown again.</summary>
    public bool PlayOnAwake;
    /// <summary>Particles emitted at once by <see cref="Play"/> and at each loop.</summary>
    public int Burst = 30;
    /// <summary>Particles per second during the duration.</summary>
    public float Rate;
    /// <summary>Seconds each particle lives, min..max.</summary>
    public Vector2 Lifetime = new(0.8f, 1.2f);
    /// <summary>Starting speed in design units per second, min..max.</summary>
    public Vector2 Speed = new(150f, 300f);
    /// <summary>Quad side in design units, min..max.</summary>
    public Vector2 Size = new(12f, 20f);
    /// <summary>Direction of emission in screen degrees (0 = right, 90 = up), whatever the node's rotation.</summary>
    public float Angle = 90f;
    /// <summary>Degrees either side of <see cref="Angle"/>; 180 sprays every way.</summary>
    public float Spread = 180f;
    /// <summary>Design units per second squared; positive pulls down.</summary>
    public float Gravity;
    /// <summary>Turning speed in degrees per second, min..max.</summary>
    public Vector2 Spin;
    /// <summary>Starting turn in degrees, min..max.</summary>
    public Vector2 Rotation;
    /// <summary>Particles start anywhere on a disc of this radius (design units) around the node.</summary>
    public float ShapeRadius;
    /// <summary>Alpha falls to 0 over the last 30 % of each life.</summary>
    public bool FadeOut = true;
    /// <summary>Size falls to 0 over each life.</summary>
    public bool Shrink;
    /// <summary>Size of the preallocated pool; emission beyond it is dropped.</summary>
    public int MaxParticles = 200;

    Particle[] particles = Array.Empty<Particle>();
    int alive;
    bool emitting;
    float elapsed, owed;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || alive > 0;
    public bool IsEmitting => emitting;
    public int AliveCount => alive;

    /// <summary>
    /// Starts (or restarts) emission with a burst; particles already alive carry on.
    /// Does nothing while the node is hidden or the system is switched off.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        EnsurePool();
        emitting = true;
        elapsed = 0f;
        owed = 0f;
        EmitBurst(Node.Position, WorldPerDesignUnit());
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once; emission, if any, goes on.</summary>
    public void Clear() => alive = 0;

    protected internal override void Awake() => EnsurePool();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        emitting = false;
        alive = 0;
    }

    protected internal override void Update()
    {
        float dt = App.Clock.DeltaTime;
        if (dt <= 0 || (alive == 0 && !emitting)) return;
        float k = WorldPerDesignUnit();
        Simulate(dt, Gravity * k);
        if (emitting) Emit(dt, k);
    }

    void Simulate(float dt, float gravity)
    {
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            p.Position.X += p.Velocity.X * dt;
            p.Position.Y += p.Velocity.Y * dt;
            p.Angle += p.Spin * dt;
            i++;
        }
    }

    void Emit(float dt, float k)
    {
        var origin = Node.Position;
        float cycle = Loop ? MathF.Max(Duration, MinCycle) : Duration;
        float left = dt;
        while (emitting)
        {
            float step = MathF.Min(left, MathF.Max(0f, cycle - elapsed));
            elapsed += step;
            left -= step;
            owed += Rate * step;
            while (owed >= 1f)
            {
                owed -= 1f;
                Spawn(origin, k);
            }
            if (elapsed < cycle) break;
            if (!Loop) { emitting = false; break; }
            elapsed = 0f;
            EmitBurst(origin, k);
            if (left <= 0f) break;
        }
    }

    void EmitBurst(Vector3 origin, float k)
    {
        for (int i = 0; i < Burst; i++) Spawn(origin, k);
    }

    void Spawn(Vector3 origin, float k)
    {
        if (alive >= particles.Length) return;
        var rng = App.Random;
        ref var p = ref particles[alive++];
        p.Age = 0f;
        p.Life = rng.Range(Lifetime.X, Lifetime.Y);
        float speed = rng.Range(Speed.X, Speed.Y) * k;
        float dir = (Angle + rng.Range(-Spread, Spread)) * (MathF.PI / 180f);
        p.Velocity = new Vector2(MathF.Cos(dir) * speed, MathF.Sin(dir) * speed);
        p.Position = origin;
        if (ShapeRadius > 0f)
        {
            // The square root spreads the starts evenly over the disc instead of crowding the centre.
            float r = ShapeRadius * k * MathF.Sqrt(rng.Value);
            float th = rng.Range(0f, MathF.Tau);
            p.Position.X += MathF.Cos(th) * r;
            p.Position.Y += MathF.Sin(th) * r;
        }
        p.Size = rng.Range(Size.X, Size.Y) * k;
        p.Angle = rng.Range(Rotation.X, Rotation.Y);
        p.Spin = rng.Range(Spin.X, Spin.Y);
        p.Color = Colors.Count > 0 ? Colors[rng.Range(0, Colors.Count)] : Color.White;
    }

    float WorldPerDesignUnit()
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            if (n.Rect == null) continue;
            var s = Node.LossyScale;
            return (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
        }
        return 1f / Camera.UnitsPerWorld;
    }

    void EnsurePool()
    {
        int cap = Math.Max(0, MaxParticles);
        if (particles.Length == cap) return;
        var next = new Particle[cap];
        alive = Math.Min(alive, cap);
        Array.Copy(particles, next, alive);
        particles = next;
    }

    void IDrawable.AddTo(DrawList list)
    {
        if (!Enabled) return;
        for (int i = 0; i < alive; i++)
        {
            ref readonly var p = ref particles[i];
            float f = p.Life > 0f ? p.Age / p.Life : 1f;
            float size = Shrink ? p.Size * (1f - f) : p.Size;
            float a = p.Color.A;
            if (FadeOut && f > 1f - FadeShare) a *= (1f - f) / FadeShare;
            if (a <= 0f || size <= 0f) continue;
            list.AddWorldQuad(p.Position, size, p.Angle, Sprite, p.Color with { A = a });
        }
    }
}
