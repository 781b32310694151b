using Icewake.Platform.Content;
using Microsoft.Xna.Framework;

namespace Icewake.Platform.Rendering;

/// <summary>
/// A particle effect: emits <see cref="emissionRate"/> particles a second (plus <see cref="burstCount"/> at once
/// when it starts playing) along the object's up direction, spread over <see cref="spreadAngle"/> degrees. Each
/// gets a start colour from <see cref="startColor"/>, lives <see cref="startLifetime"/> seconds, and fades and
/// grows as it ages. <see cref="Pause"/> freezes every particle where it is, still drawn; with
/// <see cref="useUnscaledTime"/> the effect runs on real time and keeps moving while the game is frozen.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public bool playOnAwake = true;
    public bool looping = true;
    /// <summary>Seconds of emission when not looping.</summary>
    [ValueRange(0, 3600)] public float duration = 1f;
    [ValueRange(0, 100_000)] public float emissionRate = 10f;
    [ValueRange(0, 100_000)] public int burstCount;
    public MinMaxGradient startColor = new(Color.White);
    [ValueRange(0, 3600)] public float startLifetime = 1f;
    [ValueRange(-1000, 1000)] public float startSpeed = 1f;
    /// <summary>Diameter, world units.</summary>
    [ValueRange(0, 1000)] public float startSize = 0.25f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    [ValueRange(0, 1000)] public float endSizeFactor = 1f;
    public bool fadeOut = true;
    [ValueRange(0, 360)] public float spreadAngle = 30f;
    public bool useUnscaledTime;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    [ValueRange(0, 100_000)] public int maxParticles = 256;
    /// <summary>Null: a soft round dot.</summary>
    public Sprite? sprite;
    public int randomSeed = 1;

    private Particle[] particles = [];
    private int count;
    private bool playing;
    private bool paused;
    private bool emitting;
    private float emitClock;
    private float emitDebt;
    private Vector3 lastEmitterPosition;
    private bool hasLastPosition;
    private ParticleRandom random;

    private MainModule? main;
    private EmissionModule? emission;

    /// <summary>Live view of the main settings; writes change the running effect at once.</summary>
    public MainModule Main => main ??= new MainModule(this);

    /// <summary>Live view of the emission settings.</summary>
    public EmissionModule Emission => emission ??= new EmissionModule(this);

    /// <summary>Simulating and not paused.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public bool IsEmitting => playing && emitting;

    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !playing && count == 0;

    public int ParticleCount => count;

    /// <summary>Starts emitting, or resumes a paused effect where it froze.</summary>
    public void Play()
    {
        EnsureBuffer();
        if (playing && paused)
        {
            paused = false;
            return;
        }
        if (playing) return;
        playing = true;
        paused = false;
        emitting = true;
        emitClock = 0;
        emitDebt = 0;
        hasLastPosition = false;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Freezes the particles in place; they stay drawn. <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        paused = false;
        if (clear) count = 0;
        if (count == 0) playing = false;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at the object's place now.</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        var origin = EmitterPosition();
        for (int i = 0; i < n; i++) Spawn(origin, 0f);
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(count, into.Length);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    protected override void Awake()
    {
        random = new ParticleRandom((uint)randomSeed);
        EnsureBuffer();
    }

    // Effects wait switched off in templates until a moment of play; their particles are made beforehand.
    private protected override void Constructed() => EnsureBuffer();

    private protected override void OnRendererEnabled()
    {
        if (playOnAwake) Play();
    }

    private protected override void OnRendererDisabled()
    {
        // Switching the object off ends the effect, as switching it back on restarts it.
        playing = paused = emitting = false;
        count = 0;
    }

    protected override void LateUpdate()
    {
        if (!playing || paused) return;
        float dt = useUnscaledTime ? Math.Min(Time.UnscaledDeltaTime, 0.1f) : Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Position.X += p.Velocity.X * dt;
            p.Position.Y += p.Velocity.Y * dt;
        }
        if (emitting)
        {
            var now = EmitterPosition();
            var from = hasLastPosition ? lastEmitterPosition : now;
            emitDebt += emissionRate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            // Spread this frame's particles along the path the emitter took, oldest first.
            for (int k = 0; k < n; k++)
            {
                float f = (k + 1f) / n;
                float age = (1f - f) * dt;
                Spawn(Vector3.Lerp(from, now, f), age);
            }
            lastEmitterPosition = now;
            hasLastPosition = true;
            emitClock += dt;
            if (!looping && emitClock >= duration) emitting = false;
        }
        if (!emitting && count == 0) playing = false;
    }

    internal override void Render(RenderBuilder builder)
    {
        if (count == 0) return;
        var texture = sprite?.Texture ?? Texture.SoftDot;
        Vector2 uv0 = sprite?.UvTopLeft ?? Vector2.Zero, uv1 = sprite?.UvBottomRight ?? Vector2.One;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        var place = local ? WorldPlacement.Of(Transform) : default;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.Progress;
            float half = 0.5f * p.StartSize * (1f + (endSizeFactor - 1f) * t);
            var color = p.StartColor;
            if (fadeOut) color.A = (byte)(color.A * (1f - t));
            if (color.A == 0) continue;
            Vector3 c = local ? place.Apply(p.Position.X, p.Position.Y) : p.Position;
            if (!builder.IsVisible(new Vector2(c.X - half, c.Y - half), new Vector2(c.X + half, c.Y + half))) continue;
            var pc = RenderBuilder.Premultiply(color);
            builder.AddQuad(texture, false,
                new RenderVertex(new Vector3(c.X - half, c.Y - half, c.Z), pc, new Vector2(uv0.X, uv1.Y)),
                new RenderVertex(new Vector3(c.X + half, c.Y - half, c.Z), pc, new Vector2(uv1.X, uv1.Y)),
                new RenderVertex(new Vector3(c.X + half, c.Y + half, c.Z), pc, new Vector2(uv1.X, uv0.Y)),
                new RenderVertex(new Vector3(c.X - half, c.Y + half, c.Z), pc, new Vector2(uv0.X, uv0.Y)));
        }
    }

    private Vector3 EmitterPosition() => simulationSpace == ParticleSimulationSpace.Local ? Vector3.Zero : Transform.Position;

    private void Spawn(Vector3 position, float age)
    {
        if (count >= particles.Length) return;
        float heading = (simulationSpace == ParticleSimulationSpace.Local ? 90f : Transform.Rotation + 90f)
            + random.Range(-0.5f, 0.5f) * spreadAngle;
        double r = heading * (Math.PI / 180.0);
        var velocity = new Vector2((float)Math.Cos(r), (float)Math.Sin(r)) * startSpeed;
        ref var p = ref particles[count++];
        p.Velocity = velocity;
        p.Position = new Vector3(position.X + velocity.X * age, position.Y + velocity.Y * age, position.Z);
        p.StartColor = startColor.Evaluate(random.Next01());
        p.StartSize = startSize;
        p.Age = age;
        p.Lifetime = Math.Max(startLifetime, 1e-3f);
    }

    private void EnsureBuffer()
    {
        int size = Math.Max(maxParticles, 1);
        if (particles.Length != size) Array.Resize(ref particles, size);
        if (count > size) count = size;
    }

    /// <summary>The effect's main settings.</summary>
    public sealed class MainModule(ParticleSystem system)
    {
        public MinMaxGradient StartColor
        {
            get => system.startColor;
            set => system.startColor = value;
        }

        public float StartLifetime
        {
            get => system.startLifetime;
            set => system.startLifetime = value;
        }

        public float StartSpeed
        {
            get => system.startSpeed;
            set => system.startSpeed = value;
        }

        public float StartSize
        {
            get => system.startSize;
            set => system.startSize = value;
        }

        public bool UseUnscaledTime
        {
            get => system.useUnscaledTime;
            set => system.useUnscaledTime = value;
        }
    }

    /// <summary>The effect's emission settings.</summary>
    public sealed class EmissionModule(ParticleSystem system)
    {
        /// <summary>Particles per second.</summary>
        public float RateOverTime
        {
            get => system.emissionRate;
            set => system.emissionRate = value;
        }

        public bool Enabled
        {
            get => system.emitting;
            set => system.emitting = value;
        }
    }
}
