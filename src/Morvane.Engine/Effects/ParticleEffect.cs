/*
 * Simulates world-space particles for an emitter and keeps a static list of emitters, which
 * TickAll steps once per frame after the component updates. Awake adds the emitter to that list
 * and allocates its array, Play and Tick fill the array through Emit, and OnDestroy takes the
 * emitter out of the list. Live particles occupy the first aliveCount slots, the range that
 * Particles exposes.
 */
using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// A simple particle emitter simulated by the engine (so tests can see it play) and drawn by the renderer.
/// Particles live in world space from the emitter's position.
/// </summary>
public sealed class ParticleEffect : Component
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float life;
        public float size;
    }

    private static readonly List<ParticleEffect> all = new();
    private Particle[] particles = Array.Empty<Particle>();
    private float emitCarry;
    private float playTime;

    public Color color { get; set; } = Color.white;
    public float rate { get; set; } = 10f;
    public int burst { get; set; }
    public float lifetime { get; set; } = 1f;
    public float speed { get; set; } = 1f;
    public float size { get; set; } = 0.05f;
    public float spread { get; set; } = 0.3f;
    public Vector3 direction { get; set; } = Vector3.UnitY;
    public Vector3 gravity { get; set; }
    /// <summary>Seconds of emission per play; 0 emits until stopped.</summary>
    public float duration { get; set; }
    public bool looping { get; set; } = true;
    public bool playOnAwake { get; set; }
    public int maxParticles { get; set; } = 64;

    public bool isPlaying { get; private set; }
    public int aliveCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, aliveCount);

    public static IReadOnlyList<ParticleEffect> All => all;

    public override void Awake()
    {
        all.Add(this);
        particles = new Particle[Math.Max(1, maxParticles)];
        if (playOnAwake) Play();
    }

    public override void OnDestroy() => all.Remove(this);

    public void Play()
    {
        // Picks up a maxParticles raised after Awake; Array.Resize copies the live particles
        // across.
        if (particles.Length < maxParticles) Array.Resize(ref particles, maxParticles);
        isPlaying = true;
        playTime = 0;
        for (int i = 0; i < burst; i++) Emit();
    }

    public void Stop(bool _clear = false)
    {
        isPlaying = false;
        if (_clear) aliveCount = 0;
    }

    private void Emit()
    {
        if (aliveCount >= particles.Length) return;
        // Normalising after the random offset makes spread alter the direction only, leaving the
        // speed to the factor below.
        var dir = Vector3.Normalize(direction + new Vector3(Rng.Range(-spread, spread), Rng.Range(-spread, spread), Rng.Range(-spread, spread)));
        particles[aliveCount++] = new Particle
        {
            position = sceneObject.worldPosition,
            velocity = dir * speed * Rng.Range(0.6f, 1f),
            age = 0,
            life = lifetime * Rng.Range(0.7f, 1f),
            size = size * Rng.Range(0.6f, 1f),
        };
    }

    private void Tick(float _dt)
    {
        for (int i = 0; i < aliveCount; i++)
        {
            ref var p = ref particles[i];
            p.age += _dt;
            if (p.age >= p.life)
            {
                // The last live particle fills the gap, and stepping i back gives it its own
                // update this frame.
                particles[i] = particles[--aliveCount];
                i--;
                continue;
            }
            p.velocity += gravity * _dt;
            p.position += p.velocity * _dt;
        }
        // Particles already alive have moved by now, so stopping ends emission but lets them live
        // out their time.
        if (!isPlaying || !isActiveAndEnabled) return;
        playTime += _dt;
        if (duration > 0 && playTime >= duration)
        {
            // A loop only restarts the clock: emission goes on and the burst is not repeated.
            if (looping) playTime = 0;
            else { isPlaying = false; return; }
        }
        // Fractions carry over: at rate 10 and steps of 0.25 s, 2.5 gives two particles and keeps
        // 0.5; the next step reaches 3 and gives three.
        emitCarry += rate * _dt;
        while (emitCarry >= 1) { emitCarry -= 1; Emit(); }
    }

    internal static void TickAll(float _dt)
    {
        for (int i = 0; i < all.Count; i++) all[i].Tick(_dt);
    }

    internal static void ResetAll() => all.Clear();
}
